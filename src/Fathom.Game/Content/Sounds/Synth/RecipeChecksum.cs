using Fathom.Host.Storage;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>
/// A running hash over what a piece is written as (its settings, its tracks' instruments and notes), so a table made
/// from one render can tell whether it still belongs to the score it is handed.
/// </summary>
public sealed class RecipeChecksum
{
    private ulong _h = 0x6A09E667F3BCC908ul;

    public ulong Value => _h;

    public RecipeChecksum Add(ulong v)
    {
        _h = ContentChecksum.Step(_h, v);
        return this;
    }

    public RecipeChecksum Add(int v) => Add((ulong)(uint)v);

    public RecipeChecksum Add(uint v) => Add((ulong)v);

    /// <summary>The float's bits: a setting that moves by any amount moves the hash.</summary>
    public RecipeChecksum Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    public RecipeChecksum Add(string s)
    {
        Add(s.Length);
        foreach (char c in s) Add((ulong)c);
        return this;
    }
}
