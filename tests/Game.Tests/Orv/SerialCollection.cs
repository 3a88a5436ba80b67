namespace MahjongTamberlo.Game.Tests.Orv;

/// <summary>
/// Tests that change process-wide state (the log mask, the engine logger switch, the message table, the top
/// view, the wall clock) run alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "Process-wide UI and library state";
}
