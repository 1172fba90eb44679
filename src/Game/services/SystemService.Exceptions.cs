using System.Text;
using Doubleroll.Engine;

namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Most trace pieces one exception event carries; the last holds the rest of the trace.</summary>
    public const int MaxTracePieces = 8;

    /// <summary>The engine's log listener: every logged exception is reported to analytics.</summary>
    public void OnLogReceived(string logString, string stackTrace, LogType type)
    {
        // A service of an earlier engine run (tests) must not report this run's log.
        if (_runtime is not null && !ReferenceEquals(_runtime, Runtime.Current))
        {
            Log.MessageReceived -= OnLogReceived;
            return;
        }
        if (type == LogType.Exception) OnException(logString, stackTrace);
    }

    /// <summary>Sends "nb_exception" with the message and up to eight pieces of the trace, and logs what it sends as an error.</summary>
    public void OnException(string logString, string? stackTrace)
    {
        var pieces = SplitTrace(stackTrace);
        var ps = new FirebaseWrapper.Param[pieces.Count + 1];
        ps[0] = new FirebaseWrapper.Param("message", logString);
        var sb = new StringBuilder();
        sb.AppendFormat("Send Error to Firebase: {0}\n", logString);
        for (int i = 0; i < pieces.Count; i++)
        {
            string name = "trace" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            ps[i + 1] = new FirebaseWrapper.Param(name, pieces[i]);
            sb.AppendFormat("\t{0}: {1}\n", name, pieces[i]);
        }
        Log.Error(sb.ToString());
        firebase?.AddEvent("nb_exception", ps);
    }

    /// <summary>The trace split at line feeds into at most eight non-empty pieces; the eighth holds the rest unsplit.</summary>
    public static List<string> SplitTrace(string? stackTrace)
    {
        var pieces = new List<string>(MaxTracePieces);
        if (string.IsNullOrEmpty(stackTrace)) return pieces;
        int start = 0;
        while (start < stackTrace.Length)
        {
            if (pieces.Count == MaxTracePieces - 1)
            {
                // Skip the empty lines before the rest, so the last piece is not empty.
                while (start < stackTrace.Length && stackTrace[start] == '\n') start++;
                if (start < stackTrace.Length) pieces.Add(stackTrace[start..]);
                break;
            }
            int end = stackTrace.IndexOf('\n', start);
            if (end < 0) end = stackTrace.Length;
            if (end > start) pieces.Add(stackTrace[start..end]);
            start = end + 1;
        }
        return pieces;
    }
}
