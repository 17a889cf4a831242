namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>How a piece becomes a clip.</summary>
public enum ClipKind
{
    /// <summary>A theme that loops: one clean pass, then the loop body from <c>LoopStart</c>.</summary>
    Loop,

    /// <summary>Music played once (intros, the map theme).</summary>
    Once,

    /// <summary>A short effect, normalised by its peak only.</summary>
    Effect,
}
