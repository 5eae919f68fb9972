using Hookline.Engine;

namespace AppCore.Data;

/// <summary>A designer's handle on a data controller, with score edits to try from a debugger.</summary>
public class TestData : Behaviour
{
    public DataController? data;

    private void TestAddScore(int _delta)
    {
        if (data.IsAlive())
        {
            data.Score = data.Score + _delta;
        }
    }

    private void TestResetScore()
    {
        if (data.IsAlive())
        {
            data.Score = 0;
        }
    }
}
