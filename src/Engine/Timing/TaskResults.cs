namespace Engine;

/// <summary>
/// Reads the result of a task the caller has already seen complete (a routine that waited for it,
/// a continuation). <c>Task.Result</c> is banned because on an unfinished task it blocks the frame
/// loop; this read refuses instead of blocking, so a missing completion check shows at once.
/// </summary>
public static class TaskResults
{
    /// <summary>The finished task's result; a faulted or cancelled task throws as <c>Result</c> does.</summary>
    /// <exception cref="InvalidOperationException">The task has not completed yet.</exception>
    public static T CompletedResult<T>(this Task<T> task)
    {
        if (!task.IsCompleted)
            throw new InvalidOperationException("the task's result was read before it completed (reading it would block)");
#pragma warning disable RS0030 // completed above: this read cannot block
        return task.Result;
#pragma warning restore RS0030
    }
}
