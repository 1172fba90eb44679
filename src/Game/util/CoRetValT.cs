namespace Nubrak;

/// <summary>A <see cref="CoRetVal"/> carrying a value on success.</summary>
public class CoRetVal<T> : CoRetVal
{
    /// <summary>The result; meaningful once <see cref="CoRetVal.isDone"/> is true and there is no exception.</summary>
    public T? value { get; set; }

    /// <summary>Stores <paramref name="value"/>, then marks the routine as finished.</summary>
    public void Succeed(T value)
    {
        this.value = value;
        isDone = true;
    }
}
