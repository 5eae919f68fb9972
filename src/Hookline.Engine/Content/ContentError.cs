using System.Text;

namespace Hookline.Engine.Content;

/// <summary>
/// One problem found in a content file. <see cref="File"/> is relative to the content folder;
/// <see cref="ObjectPath"/> is the object's path in its scene or template ("Canvas/Menu/Play"),
/// empty for problems of the file as a whole; <see cref="Field"/> names the component and field
/// ("SwingBall.limitVelocity") or the object key ("layer"), empty when no field is at fault.
/// </summary>
public sealed record ContentError(string File, string ObjectPath, string Field, string Message, int? Line = null)
{
    public override string ToString()
    {
        var sb = new StringBuilder(File);
        if (Line is { } line)
        {
            sb.Append(':').Append(line);
        }
        sb.Append(": ");
        if (ObjectPath.Length > 0)
        {
            sb.Append("object '").Append(ObjectPath).Append('\'');
            sb.Append(Field.Length > 0 ? ", " : ": ");
        }
        if (Field.Length > 0)
        {
            sb.Append("field '").Append(Field).Append("': ");
        }
        sb.Append(Message);
        return sb.ToString();
    }
}

/// <summary>The outcome of loading a content file: a value when nothing was wrong, and every problem found.</summary>
public sealed class ContentResult<T>
    where T : class
{
    internal ContentResult(T? value, IReadOnlyList<ContentError> errors)
    {
        Value = errors.Count == 0 ? value : null;
        Errors = errors;
    }

    /// <summary>The loaded value; null when <see cref="Errors"/> is not empty.</summary>
    public T? Value { get; }

    public IReadOnlyList<ContentError> Errors { get; }

    public bool Ok => Errors.Count == 0;

    /// <summary>All problems, one a line.</summary>
    public string Describe() => string.Join(Environment.NewLine, Errors);
}

/// <summary>Collects problems while a file is read; the position (file, object, field) is kept as a stack-like context.</summary>
internal sealed class ErrorSink
{
    private readonly List<ContentError> _errors = [];

    public IReadOnlyList<ContentError> Errors => _errors;

    public int Count => _errors.Count;

    public void Add(string file, string objectPath, string field, string message, int? line = null)
        => _errors.Add(new ContentError(file, objectPath, field, message, line));

    public void Add(ContentError error) => _errors.Add(error);

    public void AddRange(IEnumerable<ContentError> errors) => _errors.AddRange(errors);

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>True the first time a broken template or asset is met in one load, so its own problems are listed once.</summary>
    public bool FirstReport(string key) => _reported.Add(key);
}
