using System.Globalization;
using System.Text;
using Fathom.Desktop.Window;
using Fathom.Host.Runtime;

namespace Fathom.Bench.Window;

/// <summary>
/// Says where a window frame allocated on the frame thread: the drawing by its groups (the renderer's marks), the
/// present, the sound, and the rest of the host's frame. It records into kept arrays, so it allocates nothing itself
/// in the frame; <see cref="Describe"/> (after the frame) names the parts that allocated.
/// </summary>
internal sealed class WindowAllocProbe : IRenderBackend, IAudioBackend
{
    private const int MaxMarks = 8192;
    private readonly IRenderBackend _renderer;
    private readonly IAudioBackend? _audio;
    private readonly string?[] _names = new string?[MaxMarks];
    private readonly long[] _at = new long[MaxMarks];
    private int _count;
    private long _drawBytes, _audioBytes, _drawStart;

    private WindowAllocProbe(IRenderBackend renderer, IAudioBackend? audio)
    {
        _renderer = renderer;
        _audio = audio;
    }

    /// <summary>Put between the window's host and its renderer and sound.</summary>
    public static WindowAllocProbe Attach(GameWindow window)
    {
        var probe = new WindowAllocProbe(window.Host.Renderer!, window.Host.AudioOut);
        window.Host.Renderer = probe;
        if (window.Host.AudioOut is not null) window.Host.AudioOut = probe;
        window.Renderer.Scene.Mark = probe.Mark;
        return probe;
    }

    public void BeginFrame()
    {
        _count = 0;
        _drawBytes = _audioBytes = 0;
    }

    private void Mark(string name)
    {
        if (_count >= MaxMarks) return;
        _names[_count] = name;
        _at[_count++] = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Draw(GameHost host)
    {
        _drawStart = GC.GetAllocatedBytesForCurrentThread();
        Mark("(drawing before its first group)");
        _renderer.Draw(host);
        long end = GC.GetAllocatedBytesForCurrentThread();
        Mark("(end)");
        _drawBytes = end - _drawStart;
    }

    public void Update(GameHost host)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _audio?.Update(host);
        _audioBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The drawing's groups that allocated (the last mark up to the end holds the overlay and the present).</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"draw {_drawBytes} B, sound {_audioBytes} B");
        for (int i = 0; i + 1 < _count; i++)
        {
            long d = _at[i + 1] - _at[i];
            if (d == 0) continue;
            string name = _names[i] is { Length: > 0 } n ? n : "(after the last group: overlay, present, window events)";
            sb.Append(CultureInfo.InvariantCulture, $"; {name} {d} B");
        }
        return sb.ToString();
    }
}
