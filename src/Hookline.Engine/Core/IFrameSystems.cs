namespace Hookline.Engine;

/// <summary>Draws a frame (step 8). <paramref name="interpolation"/> is the fraction of a physics step since the last one.</summary>
public interface IRenderer
{
    void Draw(Game game, float interpolation);
}
