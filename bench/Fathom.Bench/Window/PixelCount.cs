using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fathom.Bench.Window;

/// <summary>
/// The pixels the rasteriser shades, counted exactly with an occlusion query (a figure that does not depend on the
/// machine's load). Handed to the scene renderer as its mark, it sums them per layer name.
/// </summary>
internal sealed class PixelCount
{
    private const uint SamplesPassed = 0x8914, QueryResult = 0x8866;

    [DllImport("libGL.so.1")] private static extern void glGenQueries(int n, out uint ids);
    [DllImport("libGL.so.1")] private static extern void glBeginQuery(uint target, uint id);
    [DllImport("libGL.so.1")] private static extern void glEndQuery(uint target);
    [DllImport("libGL.so.1")] private static extern void glGetQueryObjectuiv(uint id, uint pname, out uint value);

    private readonly uint _query;
    private string? _current;

    /// <summary>Needs the window's GL context.</summary>
    public PixelCount() => glGenQueries(1, out _query);

    /// <summary>Pixels per layer named by <see cref="Mark"/>.</summary>
    public Dictionary<string, long> Totals { get; } = new();

    /// <summary>Starts counting what is drawn from here (the batch so far is drawn first, so it is not counted).</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        glBeginQuery(SamplesPassed, _query);
    }

    /// <summary>Stops counting; the count is read with <see cref="Read"/>.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        glEndQuery(SamplesPassed);
    }

    /// <summary>The pixels of the last count (waits for the rasteriser).</summary>
    public uint Read()
    {
        glGetQueryObjectuiv(_query, QueryResult, out uint n);
        return n;
    }

    /// <summary>The renderer's mark: ends the running layer's count and starts the named one ("" only ends it).</summary>
    public void Mark(string name)
    {
        if (_current is not null)
        {
            End();
            Totals[_current] = Totals.GetValueOrDefault(_current) + Read();
            _current = null;
        }
        if (name.Length == 0) return;
        Begin();
        _current = name;
    }
}
