namespace Doubleroll.Engine;

/// <summary>
/// Reports a repeating failure without flooding the log: the first failure is logged (as a
/// warning, or the given type), a repeat of the same failure is not, a different failure is, and
/// the first success after a failure says that the operation works again. Main thread, or one
/// thread per notice.
/// </summary>
public sealed class FailureNotice(string operation, LogType type = LogType.Warning)
{
    private string? _last;

    /// <summary>What is failing, as the log lines name it ("saving preferences").</summary>
    public string Operation { get; } = operation;

    /// <summary>
    /// Records a failed operation by its exception: the same type with the same error code is the
    /// same failure, whatever its message names (a temporary file's per-thread name, a time).
    /// </summary>
    public bool Failed(Exception e) => Failed($"{e.GetType().Name}: {e.Message}", $"{e.GetType().FullName} {e.HResult}");

    /// <summary>
    /// Records a failure; logs it when it differs from the previous one (by <paramref name="kind"/>
    /// when given, else by <paramref name="reason"/>). Returns true when logged.
    /// </summary>
    public bool Failed(string reason, string? kind = null)
    {
        kind ??= reason;
        if (kind == _last) return false;
        _last = kind;
        var text = $"{Operation} failed: {reason} (further failures of the same kind are not logged)";
        if (type >= LogType.Error) Log.Error(text);
        else Log.Warning(text);
        return true;
    }

    /// <summary>Records a success; after a failure, logs that the operation works again.</summary>
    public void Succeeded()
    {
        if (_last is null) return;
        _last = null;
        Log.Message($"{Operation} works again");
    }
}
