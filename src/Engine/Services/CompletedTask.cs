namespace GameEngine;

/// <summary>Reads what a finished task gave, for code that polls or continues after completion.</summary>
public static class CompletedTask
{
    /// <summary>The result of a task that has completed; it never waits (a task still running throws).</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted)
            throw new InvalidOperationException("the task has not completed");
#pragma warning disable RS0030 // completed: reading the result waits for nothing
        return task.Result;
#pragma warning restore RS0030
    }
}
