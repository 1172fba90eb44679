namespace Nubrak;

/// <summary>
/// The outcome of a routine, filled in by the routine and read by its caller once
/// <see cref="isDone"/> is true: a failure in <see cref="exception"/>, or (in
/// <see cref="CoRetVal{T}"/>) a value. Main thread only.
/// </summary>
public abstract class CoRetVal
{
    /// <summary>Set when the routine has finished, successfully or not.</summary>
    public bool isDone { get; set; }

    /// <summary>The failure, or null on success.</summary>
    public Exception? exception { get; set; }

    /// <summary>Marks the routine as finished with <paramref name="exception"/>.</summary>
    public void Fail(Exception exception)
    {
        isDone = true;
        this.exception = exception;
    }
}
