namespace Runnel.Engine;

/// <summary>Plain log lines, no levels or prefixes. The desktop prints and files them; the headless host records them.</summary>
public sealed class DebugLog
{
    readonly List<string>? _recorded;
    readonly Action<string>? _sink;

    public DebugLog(Action<string>? sink, bool record)
    {
        _sink = sink;
        if (record) _recorded = new List<string>();
    }

    /// <summary>Every line so far when recording, else empty.</summary>
    public IReadOnlyList<string> lines => (IReadOnlyList<string>?)_recorded ?? Array.Empty<string>();

    public void Log(string message)
    {
        _recorded?.Add(message);
        _sink?.Invoke(message);
    }
}
