using System.Numerics;
using Fathom.Game.Audio;
using Fathom.Game.Menus;
using Fathom.Game.World;
using Fathom.Host.Physics;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.Core;

/// <summary>
/// The diver: its run loop (depth, bands, checkpoints, motion, grace period, opening dive), published as
/// <see cref="instance"/>. Contacts, death, continue and reset live in Player.Contacts.cs; skins in Player.Skin.cs.
/// </summary>
public sealed partial class Player : Behaviour
{
    /// <summary>This host's Player, published in the slot of the component's host.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name every caller knows it by.")]
    public static Player? instance
    {
        get => GameSlots.Current?.Player;
        set { if (GameSlots.For(value) is { } slots) slots.Player = value; }
    }

    // Band boundaries: a boundary belongs to the shallower band.
    internal static readonly float[] BandTops = [-130f, -280f, -475f, -730f, -1030f, -1370f];
    internal static readonly double[] BandValues = [1, 1.5, 2, 2.5, 3, 3.5];
    private static readonly string[] BandMusic = ["PlayMainS1", "PlayMainS1", "PlayMainS2", "PlayMainS2", "PlayMainS3", "PlayMainS3", "PlayMainS4"];

    /// <summary>Where the opening dive puts the diver for each stored checkpoint 1 to 6.</summary>
    internal static readonly float[] CheckpointDepths = [-130f, -280f, -475f, -730f, -1030f, -1370f];

    public SkeletalFigure? skeleton;
    private string CurrentAnimation = "";

    public bool GameRunning;
    public double Level;
    public bool Level1, Level1_5, Level2, Level2_5, Level3, Level3_5, Endless;
    public bool DiveBool;
    public float StartingSpeed = 3f;
    public float CurrentSpeed = 3f;
    public float MaxSpeed = 6f;
    public float Acceleration = 0.0008f;
    internal float RespawnTimer;
    internal float DiveTimer;

    /// <summary>Seconds after a checkpoint landing during which hazards pass through the diver.</summary>
    public const float CheckpointGrace = 1f;
    internal float StartGrace;
    public bool RespawnBool;
    public int DistanceCount;
    public int CurrentOutfit;
    public bool AdditionalChance;
    public Vector3 lastPosition;
    private PhysicsBody? playerbody;
    public int MoneyCollected;

    public SceneObject? Backgrounds;
    public SceneObject? Hand;
    public SceneObject? DistanceRecord, RecordText, NormalText;
    public SceneObject? Bubbles, DeathParticles, CoinParticles, DiveParticles;

    /// <summary>The diver's one collision shape (switched off between a fatal hit and the continue or reset).</summary>
    public Shape? HitShape;

    /// <summary>This run is the daily dive: it starts at the surface and neither uses nor moves the checkpoint.</summary>
    public bool Daily;

    /// <summary>
    /// The player's journal (records, goals, daily dives) of this host. Looked up each time, never kept: a
    /// progress reset replaces it with a fresh one.
    /// </summary>
    internal Progress.Journal Journal => Progress.Journal.Of(Host);

    internal PhysicsBody? Body => playerbody;

    protected override void OnCreate()
    {
        Level = 0;
        lastPosition = Transform.Position;
        playerbody = GetComponent<PhysicsBody>();
        HitShape ??= GetComponent<Shape>();
        instance = this;
        Bubbles?.SetActive(false);
        DeathParticles?.SetActive(false);
        CoinParticles?.SetActive(false);
        DiveParticles?.SetActive(false);
    }

    protected override void Start()
    {
        Progress.DeathCause.Prepare(Host);
        GameManager.GM?.Load();
        SetAnimation("IdleBoat", true);
        GameRunning = false;
        AdditionalChance = true;
        DiveBool = false;
        DiveTimer = 0f;
        DistanceCount = 0;
        CurrentSpeed = StartingSpeed;
        CurrentOutfit = GameManager.GM?.OutfitName ?? 1;
        ChangeSkin(CurrentOutfit);
        // An outfit number no skin belongs to (an old file) shows the standard outfit; the stored number stays.
        if (CurrentOutfit < 0 || CurrentOutfit >= SkinNames.Length) CurrentOutfit = 1;
    }

    /// <summary>Sets the animation of track 0 unless it is the one last set.</summary>
    public void SetAnimation(string name, bool loop)
    {
        if (name == CurrentAnimation) return;
        skeleton?.SetAnimation(0, name, loop);
        CurrentAnimation = name;
    }

    /// <summary>Starts a run's opening dive.</summary>
    public void Dive()
    {
        // An outfit chosen without browsing (the standard suit from the shop) is worn from this dive, as promised.
        if (GameManager.GM is { } gm && gm.OutfitName != CurrentOutfit && (uint)gm.OutfitName < (uint)SkinNames.Length)
        {
            CurrentOutfit = gm.OutfitName;
            ChangeSkin(CurrentOutfit);
        }
        SoundManager.instance?.SplashSound();
        DiveBool = true;
        SetAnimation("Dive", false);
    }

    /// <summary>Stops sideways swimming (the finger was lifted).</summary>
    public void Stop()
    {
        if (playerbody is null) return;
        Vector2 v = playerbody.Velocity;
        playerbody.Velocity = new Vector2(0f, v.Y);
    }

    /// <summary>Asks the spawner for a template (the delayed call after a dive to the deepest checkpoint).</summary>
    public void Gen() => TemplateSpawner.TS?.GenerateMap();

    /// <summary>The band of a depth: 0 for band 1 up to 6 for the endless band.</summary>
    internal static int BandIndex(float y)
    {
        for (int i = 0; i < BandTops.Length; i++)
            if (y >= BandTops[i]) return i;
        return BandTops.Length;
    }

    private ref bool BandFlag(int band)
    {
        switch (band)
        {
            case 0: return ref Level1;
            case 1: return ref Level1_5;
            case 2: return ref Level2;
            case 3: return ref Level2_5;
            case 4: return ref Level3;
            case 5: return ref Level3_5;
            default: return ref Endless;
        }
    }

    private static void MarkPassed(GameManager gm, int band)
    {
        switch (band)
        {
            case 1: gm.Level1Passed = true; break;
            case 2: gm.Level1_5Passed = true; break;
            case 3: gm.Level2Passed = true; break;
            case 4: gm.Level2_5Passed = true; break;
            case 5: gm.Level3Passed = true; break;
            case 6: gm.Level3_5Passed = true; break;
        }
    }

    /// <summary>One step of the run loop, in its five parts; the band is judged from where the step began.</summary>
    protected override void PhysicsStep()
    {
        float dt = Host.Time.DeltaTime;
        Vector3 pos = Transform.Position;
        GameManager? gm = GameManager.GM;
        TrackDistance(pos, dt);
        TrackBand(pos.Y, gm);
        Swim();
        AnimateAndGrace(dt);
        OpeningDive(dt, gm);
    }

    /// <summary>1. Distance: twice the whole units of the deepest point of the run.</summary>
    private void TrackDistance(Vector3 pos, float dt)
    {
        if (!GameRunning) return;
        float y = pos.Y;
        if (y < lastPosition.Y)
        {
            DistanceCount = 2 * (int)(-y);
            lastPosition = pos;
        }
        else
        {
            DistanceCount = 2 * (int)(-lastPosition.Y);
        }
        Journal.Distance(DistanceCount, dt);
    }

    /// <summary>2. Band and checkpoint.</summary>
    private void TrackBand(float y, GameManager? gm)
    {
        int band = BandIndex(y);
        if (band < BandValues.Length) Level = BandValues[band];
        ref bool flag = ref BandFlag(band);
        if (!flag && GameRunning)
        {
            flag = true;
            if (band < BandValues.Length) TemplateSpawner.TS?.GenerateMap();
            SoundCalls.Start(BandMusic[band]);
            if (gm is not null) MarkPassed(gm, band);
            Journal.BandEntered(band);
        }
        if (band > 0 && gm is not null && gm.LastLevel == band - 1 && !Daily)
        {
            gm.LastLevel = band;
            gm.Save();
            MainMenuController.instance?.CheckpointNotification();
        }
    }

    /// <summary>3. Motion.</summary>
    private void Swim()
    {
        if (GameRunning)
        {
            MoveDown();
            Bubbles?.SetActive(true);
        }
        else
        {
            Bubbles?.SetActive(false);
        }
    }

    /// <summary>4. Animation and the grace period after a continue.</summary>
    private void AnimateAndGrace(float dt)
    {
        if (GameRunning && !RespawnBool && skeleton is not null && skeleton.AnimationName != "SwimNormal")
            SetAnimation("SwimNormal", true);
        if (RespawnBool)
        {
            SetGraceCollisions(false);
            RespawnTimer -= dt;
            SetAnimation("Blink", false);
        }
        if (StartGrace > 0f)
        {
            SetGraceCollisions(false);
            StartGrace -= dt;
        }
        if (RespawnTimer <= 0f)
        {
            if (StartGrace <= 0f) SetGraceCollisions(true);
            RespawnBool = false;
            RespawnTimer = 0f;
        }
    }

    /// <summary>5. Opening dive.</summary>
    private void OpeningDive(float dt, GameManager? gm)
    {
        if (!DiveBool) return;
        DiveTimer += dt;
        if (DiveTimer >= 0.7f) DiveParticles?.SetActive(true);
        if (DiveTimer < 0.97f) return;
        DiveBool = false;
        DiveTimer = 0f;
        SetAnimation("SwimNormal", true);
        int cp = Daily ? 0 : gm?.LastLevel ?? 0;
        if (cp >= 1 && cp <= 6)
        {
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(p.X, CheckpointDepths[cp - 1], p.Z);
            TemplateSpawner.TS?.DestroyPrevLevel();
            if (cp == 6) Invoke(_gen, 0.2f);
            // Landing in a band mid-way: nothing there can touch the diver in its first second.
            StartGrace = CheckpointGrace;
        }
        GameRunning = true;
    }

    private void SetGraceCollisions(bool on)
    {
        PhysicsWorld w = Host.Physics;
        w.SetLayerCollision(Layers.Diver, Layers.Rocks, on);
        w.SetLayerCollision(Layers.Diver, Layers.Creatures, on);
        w.SetLayerCollision(Layers.Diver, Layers.Sharks, on);
        w.SetLayerCollision(Layers.Diver, Layers.Lasers, on);
    }

    /// <summary>One step of motion along the diver's downward direction, speeding up towards <see cref="MaxSpeed"/>.</summary>
    public void MoveDown()
    {
        CurrentSpeed = Math.Clamp(CurrentSpeed, StartingSpeed, MathF.Max(StartingSpeed, MaxSpeed));
        CurrentSpeed += (MaxSpeed - CurrentSpeed) * Math.Clamp(Acceleration, 0f, 1f);
        if (skeleton is not null) skeleton.TimeScale = 1f;
        if (playerbody is null) return;
        Vector3 p = Transform.Position;
        Vector2 target = new Vector2(p.X, p.Y) - Transform.Up * (CurrentSpeed * SprintFactor * Host.Time.DeltaTime);
        playerbody.MovePosition(target);
    }
}
