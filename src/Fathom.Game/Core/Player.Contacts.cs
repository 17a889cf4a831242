using System.Numerics;
using Fathom.Game.Audio;
using Fathom.Game.Economy;
using Fathom.Game.Menus;
using Fathom.Game.Services;
using Fathom.Game.World;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Core;

public sealed partial class Player
{
    /// <summary>Where the diver idles in the boat between runs.</summary>
    public static readonly Vector3 SurfacePosition = new(0.76f, -0.1f, 89.249f);

    /// <summary>A fatal hit waits for its death check; further hits are ignored until the continue or the reset.</summary>
    internal bool HitPending;

    internal static bool IsHazard(string tag) =>
        tag is "Obstacle" or "Enemy" or "ObstacleOpen" or "EnemyOpen" or "Shark";

    protected override void OnTriggerBegin(Shape other)
    {
        string tag = other.Tag;
        GameManager? gm = GameManager.GM;
        switch (tag)
        {
            case "Money":
                Money? money = other.Object.GetComponentInParent<Money>();
                int worth = money?.MoneyInBag ?? 0;
                if (gm is not null) gm.MoneyInSafehouse += worth;
                MoneyCollected += worth;
                Journal.PearlPicked(worth);
                SoundManager.instance?.CoinSound(other.Transform.Position);
                if (CoinParticles is not null)
                {
                    CoinParticles.SetActive(false);
                    CoinParticles.Transform.Position = other.Transform.Position;
                    CoinParticles.SetActive(true);
                }
                Host.Objects.Remove(money?.Object ?? other.Object);
                break;
            case "Tutorial1Over":
                if (gm is null) break;
                gm.TutorialPassed = true;
                gm.Save();
                break;
            case "Hand":
                // Only shown here: the tutorial counts as passed when its overlay is closed, so a player who
                // quits over its first page meets it again.
                if (gm is null || gm.TutorialPassed) break;
                Hand?.SetActive(true);
                break;
            case "Endless":
                // Always the endless step: the marker sits near the bottom of a deepest-band template, which can
                // still be above the endless band's top when the diver touches it.
                TemplateSpawner.TS?.GenerateEndless();
                break;
            case "Chest":
                other.Object.GetComponentInParent<Chest>()?.PickChest();
                break;
        }
    }

    protected override void OnCollisionBegin(Shape other)
    {
        if (!IsHazard(other.Tag)) return;
        if (!HitPending) Journal.Cause = Progress.DeathCause.Of(other);
        FatalHit();
    }

    /// <summary>A hazard touched the diver: show the burst, freeze, and check for a continue one second later.</summary>
    internal void FatalHit()
    {
        // Two hazards touched in one step would check twice and throw the continue away.
        if (HitPending) return;
        HitPending = true;
        if (DeathParticles is not null)
        {
            DeathParticles.SetActive(false);
            DeathParticles.Transform.Position = Transform.Position;
            DeathParticles.SetActive(true);
        }
        if (skeleton is not null) skeleton.Visible = false;
        if (playerbody is not null) playerbody.Constraints = BodyConstraints.FreezeAll;
        if (HitShape is not null) HitShape.Enabled = false;
        SoundManager.instance?.HitSound();
        if (ShakeAllowed(Host.Services.Settings)) CameraMovement.instance?.SetTimer(HitShakeSeconds);
        // The stop is part of the second before the death check, which so still comes one second after the hit.
        Invoke(_checkDeath, HitStop() ? 1f - HitStopSeconds : 1f);
    }

    // The delayed calls' delegates, made with the diver: a method group makes a new delegate each time, and a
    // lazy one allocates at the first hit or game over.
    private readonly Action _checkDeath, _menu, _gen;

    public Player()
    {
        _checkDeath = CheckDeath;
        _menu = Menu;
        _gen = Gen;
    }

    /// <summary>How long the world stands still when the diver is hit (real seconds), so the hit is felt.</summary>
    public const float HitStopSeconds = 0.12f;

    /// <summary>The camera's shake after a hit (game seconds).</summary>
    public const float HitShakeSeconds = 0.25f;

    // Near zero rather than zero: a pause or an offer that sets 0 (or a resume that sets 1) meanwhile is not undone.
    private const float HitStopScale = 1e-4f;
    private float _hitStopLeft;

    /// <summary>The shake setting, off as well when the player asked for reduced motion.</summary>
    internal static bool ShakeAllowed(Fathom.Host.Storage.GameSettings settings) =>
        settings.GetBool("screenShake", true) && !settings.GetBool("reducedMotion", false);

    private bool HitStop()
    {
        if (Host.Time.TimeScale != 1f) return false;
        Host.Time.TimeScale = HitStopScale;
        _hitStopLeft = HitStopSeconds;
        return true;
    }

    protected override void Update()
    {
        if (_hitStopLeft <= 0f) return;
        _hitStopLeft -= Host.Time.UnscaledDeltaTime;
        if (_hitStopLeft > 0f) return;
        if (Host.Time.TimeScale == HitStopScale) Host.Time.TimeScale = 1f;
    }

    /// <summary>Offers the run's one continue when an ad is ready, else ends the run.</summary>
    public void CheckDeath()
    {
        SoundCalls.Start("GameOverSoundtrack");
        if (AdditionalChance)
        {
            Host.Time.TimeScale = 0f;
            AdditionalChance = false;
            if (AdManager.instance is { } ads && ads.IsLive && ads.Ready)
            {
                MainMenuController.instance?.ContinueShow();
                return;
            }
        }
        GameOver();
    }

    /// <summary>Ends the run: best distance, save, result panel, camera back to the top, analytics.</summary>
    public void GameOver()
    {
        Host.Time.TimeScale = 0f;
        GameManager? gm = GameManager.GM;
        int best = gm?.BestDistance ?? 0;
        bool newBest = DistanceCount >= best;
        if (DistanceCount < best)
        {
            NormalText?.SetActive(true);
            RecordText?.SetActive(false);
            SoundCalls.Start("GameOverSoundtrack");
        }
        else
        {
            if (gm is not null) gm.BestDistance = DistanceCount;
            DistanceRecord?.SetActive(true);
            RecordText?.SetActive(true);
            NormalText?.SetActive(false);
            SoundManager.instance?.RecordMusic();
        }
        gm?.Save();
        Journal.DiveEnded(DistanceCount, MoneyCollected, CurrentOutfit, newBest);
        MainMenuController.instance?.GameOver();
        if (CameraMovement.instance is { } cam) cam.ResetCameraB = true;
        GameRunning = false;
        DiveTimer = 0f;
        AnalyticsCalls.CustomEvent(Host, "GameOver", "Distance", -Transform.Position.Y);
    }

    /// <summary>
    /// The game closes, or the player leaves for the menu, while a run is going (also over the continue offer or
    /// between a hit and its death check): as if the offer were declined, the best distance and the game-over event
    /// are recorded and the progress saved. Nothing is shown or played; a run already over records nothing more.
    /// </summary>
    public void EndRunOnQuit()
    {
        if (!GameRunning) return;
        GameManager? gm = GameManager.GM;
        bool newBest = gm is not null && DistanceCount >= gm.BestDistance;
        if (gm is not null && newBest) gm.BestDistance = DistanceCount;
        GameRunning = false;
        DiveTimer = 0f;
        gm?.Save();
        Journal.DiveEnded(DistanceCount, MoneyCollected, CurrentOutfit, newBest, died: false);
        AnalyticsCalls.CustomEvent(Host, "GameOver", "Distance", -Transform.Position.Y);
    }

    /// <summary>A continue: the diver goes on from the place of the hit with five seconds of grace.</summary>
    public void Respawn()
    {
        HitPending = false;
        if (skeleton is not null) skeleton.Visible = true;
        if (playerbody is not null) playerbody.Constraints = BodyConstraints.FreezeRotation;
        if (HitShape is not null) HitShape.Enabled = true;
        MainMenuController.instance?.ContinueHide();
        Journal.Continued();
        Host.Time.TimeScale = 1f;
        RespawnTimer = Economy.UpgradeEffects.GraceSeconds;
        RespawnBool = true;
        // The music of the deepest band entered in this run, so a run started at a deep checkpoint does not
        // keep the game-over theme after its continue.
        string? music = Endless ? "PlayMainS4"
            : Level3 || Level3_5 ? "PlayMainS3"
            : Level2 || Level2_5 ? "PlayMainS2"
            : Level1 || Level1_5 ? "PlayMainS1"
            : null;
        if (music is not null) SoundCalls.Start(music);
    }

    /// <summary>Puts the diver back in the boat after a run; the menu follows 1.5 s later.</summary>
    public void ResetPlayerPos()
    {
        AdditionalChance = true;
        HitPending = false;
        if (skeleton is not null) skeleton.Visible = true;
        if (playerbody is not null)
        {
            playerbody.Constraints = BodyConstraints.FreezeRotation;
            playerbody.Velocity = Vector2.Zero;
        }
        if (HitShape is not null) HitShape.Enabled = true;
        Transform.Position = SurfacePosition;
        Transform.Rotation = 0f;
        SetAnimation("IdleBoat", true);
        GameManager.GM?.Reload();
        SoundCalls.StopAll();
        SoundCalls.Start("PlayIntroSoundtrack");
        Invoke(_menu, 1.5f);
    }

    /// <summary>Clears the run's counters and flags and the run's templates (the camera is back at the top).</summary>
    public void ResetStats()
    {
        MoneyCollected = 0;
        RespawnBool = false;
        RespawnTimer = 0f;
        StartGrace = 0f;
        DiveTimer = 0f;
        AdditionalChance = true;
        CurrentSpeed = StartingSpeed;
        DistanceRecord?.SetActive(false);
        lastPosition = Vector3.Zero;
        Transform.Rotation = 0f;
        Level1 = Level1_5 = Level2 = Level2_5 = Level3 = Level3_5 = Endless = false;
        if (Backgrounds is not null && Backgrounds.IsLive)
        {
            // Removed at once, so the opening stretch placed again below is the first child straight away.
            while (Backgrounds.ChildCount > 0) Host.Objects.RemoveNow(Backgrounds.GetChild(Backgrounds.ChildCount - 1));
            Backgrounds.GetComponent<TemplateSpawner>()?.PlaceOpening();
        }
    }

    /// <summary>Shows the main menu (1.5 s after the diver is back at the surface).</summary>
    public void Menu() => MainMenuController.instance?.Menu();
}
