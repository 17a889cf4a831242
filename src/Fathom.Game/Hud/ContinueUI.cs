using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>The continue panel's five-second countdown; when it runs out, the run ends.</summary>
public sealed class ContinueUI : Behaviour
{
    public const float Seconds = 5f;

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    // Taken as the offer is built: the table is made at its first use, which would be the offer's first frame.
    private readonly string[] _digits = Digits;

    public Image? timerImg;
    public TextLabel? timerTxt;
    internal float Timer;

    protected override void OnEnable() => Timer = Seconds;

    public void ResetTimer() => Timer = Seconds;

    /// <summary>"No thanks": the run ends now, as if the countdown had run out.</summary>
    public void Decline() => Player.instance?.GameOver();

    protected override void Update()
    {
        // Held while the video covers the game: the player is doing what the offer asks.
        if (Host.Services.Ads.IsShowing) return;
        if (timerImg is not null) timerImg.FillAmount = Timer / Seconds;
        if (timerTxt is not null)
        {
            // The whole seconds left, 5 down to 1 (never a "6" on the first frame, nor a "0").
            int n = Math.Clamp((int)MathF.Ceiling(Timer), 1, (int)Seconds);
            timerTxt.Text = (uint)n < (uint)_digits.Length ? _digits[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Timer -= Host.Time.UnscaledDeltaTime;
        if (Timer <= 0f) Player.instance?.GameOver();
    }
}
