using System.Diagnostics;
using System.Globalization;

namespace HillRoute.Platform.Core;

/// <summary>
/// Wall-clock sections of start-up and scene loading, printed one line each when <see cref="Enabled"/>
/// (the host's hidden <c>--timings</c>): "timing: &lt;section&gt; N ms (ends at T s)", T counted from
/// the first use in the process. Off, a section costs a flag test and allocates nothing.
/// </summary>
public static class LoadTimings
{
    private static readonly long s_origin = Stopwatch.GetTimestamp();

    public static bool Enabled { get; set; }

    /// <summary>Where the lines go (the host sets it with <see cref="Enabled"/>).</summary>
    public static Action<string> Sink { get; set; } = static _ => { };

    /// <summary>Starts a section named <paramref name="name"/>; disposing it prints the time it took.</summary>
    public static Section Begin(string name) => new(Enabled ? name : null);

    /// <summary>Prints a section that took <paramref name="milliseconds"/>, measured by the caller.</summary>
    public static void Report(string name, double milliseconds)
    {
        if (!Enabled) return;
        double at = Stopwatch.GetElapsedTime(s_origin).TotalSeconds;
        Sink(string.Create(CultureInfo.InvariantCulture, $"timing: {name} {milliseconds:0.0} ms (ends at {at:0.000} s)"));
    }

    public readonly struct Section : IDisposable
    {
        private readonly string? _name;
        private readonly long _start;

        internal Section(string? name)
        {
            _name = name;
            _start = name is null ? 0 : Stopwatch.GetTimestamp();
        }

        public void Dispose()
        {
            if (_name is not null) Report(_name, Stopwatch.GetElapsedTime(_start).TotalMilliseconds);
        }
    }
}
