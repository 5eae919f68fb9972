namespace Hookline.Level;

/// <summary>Which of the two slice pieces.</summary>
public enum ShapeType
{
    /// <summary>The piece on the side the cutting plane's normal points to.</summary>
    Upper = 0,

    /// <summary>The piece on the other side.</summary>
    Lower = 1,
}
