namespace MahjongTamberlo.Tests;

/// <summary>Names the stages of a long test, so a failure says which stage it came from.</summary>
internal static class Stage
{
    public static void Run(string name, Action body)
    {
        try
        {
            body();
        }
        catch (Exception e) when (e is not StageFailedException)
        {
            throw new StageFailedException(name, e);
        }
    }
}

/// <summary>A failure inside a named stage: the stage's name, then the failure as it was.</summary>
internal sealed class StageFailedException(string stage, Exception inner)
    : Exception("in the stage \"" + stage + "\": " + inner.Message, inner);
