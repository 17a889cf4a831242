/*
 * Builds the creatures, pearls, chests and lasers that a level template can place.
 * RegisterCreatureKinds puts one delegate per kind name into the shared table; when called, a
 * delegate reads and checks its entry's values first and only then adds components, so a bad value
 * throws LevelFormatException before the object is touched. Swimming kinds pass through Creature,
 * which turns the placed object into a trigger section and hands back a switched-off child that
 * receives the kind's behaviour. Pearls, chests and lasers skip that step and are built on the
 * placed object itself.
 */
using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Game.Enemies;
using Fathom.Host.Physics;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.Content.Templates;

public static partial class KindRegistry
{
    /// <summary>Tag of the sections that the activator wakes: the first child holds the creature.</summary>
    public const string SectionTag = "Level";

    /// <summary>The looks and body of each creature kind (sizes in world units).</summary>
    public readonly record struct CreatureLook(string Sprite, float Width, float Height, float Radius)
    {
        /// <summary>The creature's own light in the dark of the deep bands.</summary>
        public Rgba Glow { get; init; } = new(255, 150, 120, 150);
    }

    /// <summary>
    /// In these looks the radius stays a little under half the shorter side, so the collision
    /// circle lies inside the picture: here 0.28 against 0.6 / 2 = 0.3.
    /// </summary>
    public static readonly CreatureLook FishLook = new(SpriteNames.Fish, 1.0f, 0.6f, 0.28f) { Glow = new(255, 130, 100, 140) };
    /// <summary>
    /// Only the width and height shape the shark's collision, because BuildLeftRight switches the
    /// circle off and derives a box from them.
    /// </summary>
    public static readonly CreatureLook SharkLook = new(SpriteNames.Shark, 2.2f, 0.9f, 0.4f) { Glow = new(180, 210, 255, 130) };
    public static readonly CreatureLook JellyLook = new(SpriteNames.Jelly, 0.8f, 1.0f, 0.36f) { Glow = new(255, 140, 230, 190) };
    public static readonly CreatureLook TurtleLook = new(SpriteNames.Turtle, 1.0f, 1.0f, 0.42f) { Glow = new(150, 255, 150, 130) };
    public static readonly CreatureLook EelLook = new(SpriteNames.Eel, 0.6f, 1.3f, 0.27f) { Glow = new(230, 255, 120, 150) };
    public static readonly CreatureLook AnglerLook = new(SpriteNames.Angler, 1.0f, 0.9f, 0.4f) { Glow = new(255, 246, 150, 190) };
    public static readonly CreatureLook StingrayLook = new(SpriteNames.Stingray, 1.6f, 0.8f, 0.36f) { Glow = new(190, 150, 255, 160) };
    public static readonly CreatureLook SquidLook = new(SpriteNames.Squid, 0.8f, 1.2f, 0.34f) { Glow = new(255, 170, 90, 160) };
    /// <summary>
    /// BuildGulper switches this circle off too and uses GulperBite instead, so a change of size
    /// here needs a matching change there.
    /// </summary>
    public static readonly CreatureLook GulperLook = new(SpriteNames.Gulper, 1.8f, 0.8f, 0.3f) { Glow = new(255, 110, 210, 190) };

    /// <summary>The lurker's long jaw: the box that bites, a little inside its picture.</summary>
    public static readonly Vector2 GulperBite = new(1.5f, 0.5f);

    /// <summary>Radius of a pearl's pick-up circle, and of a big pearl's.</summary>
    public const float PearlRadius = 0.22f, BigPearlRadius = 0.32f;

    /// <summary>Size of a chest.</summary>
    public static readonly Vector2 ChestSize = new(0.9f, 0.7f);

    /// <summary>Thickness of a laser beam's deadly box.</summary>
    public const float LaserThickness = 0.16f;

    /// <summary>
    /// Runs from the initializer of Builders, when the static looks may not be set yet. The lambdas
    /// are safe from that order because they read StingrayLook and SquidLook only when a level is
    /// built. Assigning by index means that a name used twice silently keeps the later builder.
    /// </summary>
    static partial void RegisterCreatureKinds(Dictionary<string, KindBuilder> builders)
    {
        builders["Pearl"] = (o, v) => BuildPearl(o, v.Float("value", 1f), PearlRadius, SpriteNames.Pearl);
        // A template may override the worth of 5, but the radius and the picture belong to the
        // kind and do not grow with the value.
        builders["BigPearl"] = (o, v) => BuildPearl(o, v.Float("value", 5f), BigPearlRadius, SpriteNames.BigPearl);
        builders["Chest"] = (o, _) => BuildChest(o);
        builders["LeftRightEnemy"] = BuildLeftRight;
        builders["DownUpEnemy"] = BuildDownUp;
        builders["RotateEnemy"] = BuildRotate;
        builders["Inf_Enemy"] = BuildInf;
        builders["Laser"] = BuildLaser;
        builders["ChaserEnemy"] = BuildChaser;
        builders["Stingray"] = (o, v) => BuildSweeper<Stingray>(o, v, StingrayLook);
        builders["ZigZagEnemy"] = (o, v) => BuildSweeper<ZigZagEnemy>(o, v, SquidLook);
        builders["Gulper"] = BuildGulper;
    }

    /// <summary>
    /// The circle is a trigger, so a pearl is picked up without pushing anything. The worth comes
    /// as a float because entries offer no whole-number read.
    /// </summary>
    private static void BuildPearl(SceneObject o, float value, float radius, string sprite)
    {
        // The cast drops any fraction, so comparing back finds it: 2.5 becomes 2, which differs
        // from 2.5 and throws, while 0.9 becomes 0 and already fails the lower bound.
        int worth = (int)value;
        if (worth < 1 || worth != value) throw new LevelFormatException($"'value' must be a whole number of pearls of at least 1, not {value}");
        o.Tag = "Money";
        o.Layer = Layers.Pickups;
        o.AddComponent<CircleShape>(c => { c.Radius = radius; c.IsTrigger = true; });
        o.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            // The picture is a tenth wider than the circle's diameter: 0.484 against 0.44 for a
            // small pearl.
            s.Size = new Vector2(radius * 2.2f, radius * 2.2f);
            // Taking the phase from the height sets pearls of a column out of step yet gives the
            // same result on each build. The remainder keeps its sign: a height of -10 gives -3.7
            // and so a phase of -0.7.
            s.Phase = (o.Transform.LocalPosition.Y * 0.37f) % 1f;
            s.Glints = true;
            s.ShowsInDark = true;
        });
        o.AddComponent<Money>(m => m.MoneyVal = worth);
    }

    /// <summary>
    /// Reads no values from the entry, so a chest template with anything beyond its placement is
    /// rejected by the reader's check.
    /// </summary>
    private static void BuildChest(SceneObject o)
    {
        o.Tag = "Chest";
        o.Layer = Layers.Pickups;
        o.AddComponent<BoxShape>(b => { b.Size = ChestSize; b.IsTrigger = true; });
        o.AddComponent<SpriteRenderer>(s => { s.Sprite = SpriteNames.ChestClosed; s.Size = ChestSize; s.Glints = true; s.ShowsInDark = true; });
        // The effect objects are made before the Chest component because it is handed references
        // to them.
        ChestEffects(o, out SceneObject glow, out SceneObject shower, out SceneObject map);
        o.AddComponent<Chest>(c => { c.RewardGlow = glow; c.MoneyShower = shower; c.MapParticle = map; });
    }

    /// <summary>
    /// Creates the three effect objects as children of the chest, so they share its place, and
    /// returns them for the caller to wire up.
    /// </summary>
    private static void ChestEffects(SceneObject chest, out SceneObject glow, out SceneObject shower, out SceneObject map)
    {
        glow = chest.Host.CreateObject("RewardGlow", chest);
        glow.AddComponent<SpriteRenderer>(s => { s.Sprite = SpriteNames.Glow; s.Size = new Vector2(2.6f, 2.6f); s.SortingLayer = "Effects"; s.Color = new Rgba(255, 226, 140, 200); });
        // Hangs under the glow rather than the chest, so it belongs to the glow's subtree and
        // needs no reference of its own in Chest.
        SceneObject open = chest.Host.CreateObject("OpenChest", glow);
        open.AddComponent<SpriteRenderer>(s => { s.Sprite = SpriteNames.ChestOpen; s.Size = ChestSize; });
        shower = chest.Host.CreateObject("MoneyShower", chest);
        shower.AddComponent<ParticleEffect>(p => { p.Kind = "pearls"; p.Duration = 1.6f; p.Scale = 1.6f; p.Color = new Rgba(250, 246, 236); p.SortingLayer = "Effects"; });
        map = chest.Host.CreateObject("MapParticle", chest);
        map.AddComponent<ParticleEffect>(p => { p.Kind = "sparkle"; p.Duration = 1.8f; p.Scale = 2f; p.Color = new Rgba(255, 214, 120); p.SortingLayer = "Effects"; });
    }

    /// <summary>
    /// The placed object becomes a sleeping section: a small trigger tagged "Level" whose first child, the creature,
    /// stays switched off until the activator ahead of the view reaches it. Creatures thus start their patterns as
    /// they come into sight, and nothing far below costs anything.
    /// </summary>
    private static SceneObject Creature(SceneObject o, CreatureLook look, string tag, int layer, bool freezeRotation)
    {
        // The section carries the marker tag and layer; the tag and layer that say what the
        // creature is go on the child.
        o.Tag = SectionTag;
        o.Layer = Layers.Markers;
        o.AddComponent<BoxShape>(b => { b.Size = new Vector2(look.Width, look.Height); b.IsTrigger = true; });
        // Keeps what follows the last slash, so "a/b/eel" gives "eel". Without a slash LastIndexOf
        // returns -1 and the slice starts at 0, which keeps the whole name. Renaming a sprite
        // therefore changes the species that Encounter sees.
        string species = look.Sprite[(look.Sprite.LastIndexOf('/') + 1)..];
        o.AddComponent<Progress.Encounter>(e => e.Species = species);
        // This must stay the first child made under the section, since that is the one the
        // activator wakes.
        SceneObject c = o.Host.CreateObject(o.Name, o);
        // Switched off before any component goes on, so the creature is already asleep when the
        // caller attaches its behaviour.
        c.SetActive(false);
        c.Tag = tag;
        c.Layer = layer;
        c.AddComponent<PhysicsBody>(b =>
        {
            // A frozen body needs no angular damping; a free one gets 3, so that a turn given to
            // it dies down.
            b.Constraints = freezeRotation ? BodyConstraints.FreezeRotation : BodyConstraints.None;
            b.AngularDamping = freezeRotation ? 0f : 3f;
        });
        c.AddComponent<CircleShape>(s => s.Radius = look.Radius);
        c.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = look.Sprite;
            s.Size = new Vector2(look.Width, look.Height);
            s.ShowsInDark = true;
            s.Glow = look.Glow;
            // Uses the section's height, since the child has been given no position of its own and
            // would yield the same phase for all.
            s.Phase = (o.Transform.LocalPosition.Y * 0.61f) % 1f;
        });
        return c;
    }

    /// <summary>
    /// Reads a number that may be zero but not negative; besides speeds it serves distances, waits
    /// and timers.
    /// </summary>
    private static float Speed(ILevelEntry v, string name, float? fallback = null)
    {
        // Without a fallback the value is required and the read itself throws when it is missing.
        float f = fallback is { } d ? v.Float(name, d) : v.Float(name);
        // Written as a negated comparison so that NaN, for which each comparison is false, would
        // be refused as well.
        if (!(f >= 0f)) throw new LevelFormatException($"'{name}' must not be negative, not {f}");
        return f;
    }

    /// <summary>
    /// One kind covers two species: 'creature' chooses the look, tag, layer and body shape, while
    /// the movement is the same LeftRightEnemy.
    /// </summary>
    private static void BuildLeftRight(SceneObject o, ILevelEntry v)
    {
        float speed = Speed(v, "speed");
        bool left = v.Bool("goingLeft", false);
        string creature = v.String("creature", "fish");
        // The match is exact, so "Shark" with a capital throws instead of quietly becoming a fish.
        bool shark = creature switch
        {
            "fish" => false,
            "shark" => true,
            _ => throw new LevelFormatException($"unknown creature '{creature}' (fish or shark)"),
        };
        CreatureLook look = shark ? SharkLook : FishLook;
        SceneObject c = Creature(o, look, shark ? "Shark" : "Enemy", shark ? Layers.Sharks : Layers.Creatures, freezeRotation: true);
        if (shark)
        {
            // A shark's body is long: a box along it rather than a round one.
            c.GetComponent<CircleShape>()!.Enabled = false;
            // For the shark's 2.2 by 0.9 picture this gives a box of 1.76 by 0.54, where the
            // circle would cover only 0.8 of the length.
            c.AddComponent<BoxShape>(b => b.Size = new Vector2(look.Width * 0.8f, look.Height * 0.6f));
        }
        c.AddComponent<LeftRightEnemy>(e => { e.MovingSpeed = speed; e.GoingLeft = left; });
    }

    /// <summary>
    /// Only 'speed' is required; 'down' is false when left out.
    /// </summary>
    private static void BuildDownUp(SceneObject o, ILevelEntry v)
    {
        float speed = Speed(v, "speed");
        bool down = v.Bool("down", false);
        Creature(o, JellyLook, "Enemy", Layers.Creatures, freezeRotation: true)
            .AddComponent<DownUpEnemy>(e => { e.MovingSpeed = speed; e.Down = down; });
    }

    /// <summary>
    /// Takes the same values as the fish kind apart from 'creature', and its body's rotation is
    /// frozen too.
    /// </summary>
    private static void BuildRotate(SceneObject o, ILevelEntry v)
    {
        float speed = Speed(v, "speed");
        bool left = v.Bool("goingLeft", false);
        Creature(o, TurtleLook, "Enemy", Layers.Creatures, freezeRotation: true)
            .AddComponent<RotateEnemy>(e => { e.MovingSpeed = speed; e.GoingLeft = left; });
    }

    private static void BuildInf(SceneObject o, ILevelEntry v)
    {
        float speed = Speed(v, "speed");
        float turn = Speed(v, "rotatingSpeed");
        float limit = v.Float("limit");
        // Zero is refused here, although both speeds above may be zero.
        if (!(limit > 0f)) throw new LevelFormatException($"'limit' must be above 0, not {limit}");
        // Read without the sign check, so a negative timer is accepted, unlike the gulper's.
        float timer = v.Float("timer", 0f);
        bool left = v.Bool("goingLeft", false);
        Creature(o, EelLook, "Enemy", Layers.Creatures, freezeRotation: true)
            .AddComponent<Inf_Enemy>(e => { e.MovingSpeed = speed; e.RotatingSpeed = turn; e.Limit = limit; e.Timer = timer; e.GoingLeft = left; });
    }

    /// <summary>
    /// The one creature whose body may rotate, so it also gets the angular damping set in Creature.
    /// All three values are required, and each may be zero.
    /// </summary>
    private static void BuildChaser(SceneObject o, ILevelEntry v)
    {
        float speed = Speed(v, "speed");
        float turn = Speed(v, "rotatingSpeed");
        float budget = Speed(v, "distance");
        Creature(o, AnglerLook, "Enemy", Layers.Creatures, freezeRotation: false)
            .AddComponent<ChaserEnemy>(e => { e.MovingSpeed = speed; e.RotatingSpeed = turn; e.Distance = budget; });
    }

    private static void BuildGulper(SceneObject o, ILevelEntry v)
    {
        float speed = Speed(v, "speed");
        float reach = Speed(v, "reach");
        float wait = Speed(v, "wait");
        float timer = Speed(v, "timer", 0f);
        bool left = v.Bool("goingLeft", false);
        // Speed has already refused negative values, so this adds only the ban on zero for these
        // two; 'wait' and 'timer' may still be 0.
        if (!(speed > 0f) || !(reach > 0f)) throw new LevelFormatException($"'speed' and 'reach' must be above 0");
        SceneObject c = Creature(o, GulperLook, "Enemy", Layers.Creatures, freezeRotation: true);
        // It slides in and out of the wall along a fixed law: a body nothing pushes, with a box along its jaw.
        c.GetComponent<PhysicsBody>()!.Type = BodyType.Kinematic;
        // Creature gives each body a circle, so it is there to switch off; left on, it would
        // collide beside the jaw box.
        c.GetComponent<CircleShape>()!.Enabled = false;
        c.AddComponent<BoxShape>(b => b.Size = GulperBite);
        c.AddComponent<Gulper>(g => { g.MovingSpeed = speed; g.Reach = reach; g.Wait = wait; g.Timer = timer; g.GoingLeft = left; });
    }

    /// <summary>
    /// Shared by the sweeping kinds, which differ only in the component type T and the look.
    /// </summary>
    private static void BuildSweeper<T>(SceneObject o, ILevelEntry v, CreatureLook look) where T : Sweeper, new()
    {
        float speed = Speed(v, "speed");
        // These are sizes, not coordinates: 'left' is also given as a positive number, and 0 is
        // allowed for each of them.
        float left = Speed(v, "left"), right = Speed(v, "right"), upDown = Speed(v, "upDown");
        bool goingLeft = v.Bool("goingLeft", false), down = v.Bool("down", false);
        SceneObject c = Creature(o, look, "Enemy", Layers.Creatures, freezeRotation: true);
        c.AddComponent<T>(s =>
        {
            s.MovingSpeed = speed; s.LeftDistance = left; s.RightDistance = right; s.UpDownDistance = upDown;
            s.GoingLeft = goingLeft; s.Down = down;
        });
    }

    /// <summary>
    /// The beam has no section or sleeping child: tag, layer, collision box and Laser all sit on
    /// the placed object, which is not switched off here.
    /// </summary>
    private static void BuildLaser(SceneObject o, ILevelEntry v)
    {
        // The other end is given in template coordinates; the beam runs from this object to it, along its own x axis,
        // so that the collector, meeting the beam, takes the emitters with it.
        Vector2 a = new(v.X, v.Y), b = new(v.Float("x2"), v.Float("y2"));
        // From (1, 2) to (4, 6) the difference is (3, 4), the length 5 and the angle about 53.13
        // degrees.
        Vector2 d = b - a;
        float length = d.Length();
        if (!(length >= 0.5f)) throw new LevelFormatException($"the beam must be at least 0.5 long, not {length}");
        // Replaces whatever rotation the object had, because the two end points alone decide the
        // direction.
        o.Transform.LocalRotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        o.Tag = "Enemy";
        o.Layer = Layers.Lasers;
        // A box is centred on its offset, so half the length moves it to cover the beam from 0 to
        // its end: a length of 5 puts the centre at 2.5.
        o.AddComponent<BoxShape>(s => { s.Size = new Vector2(length, LaserThickness); s.Offset = new Vector2(length * 0.5f, 0f); });
        SceneObject beam = o.Host.CreateObject("Beam", o);
        beam.AddComponent<LineRenderer>(l =>
        {
            l.Points = [Vector3.Zero, new Vector3(length, 0f, 0f)];
            // The drawn width is separate from LaserThickness, so changing one leaves the other as
            // it is.
            l.Width = 0.12f;
            l.Color = new Rgba(255, 70, 90);
            l.Style = "laser";
            l.ShowsInDark = true;
        });
        // One emitter at each end, in the laser's own coordinates.
        Emitter(o, 0f);
        Emitter(o, length);
        o.AddComponent<Laser>();
    }

    /// <summary>
    /// The position is local to the laser, so the rotation set on the parent carries the emitter to
    /// the right place in the level.
    /// </summary>
    private static void Emitter(SceneObject laser, float along)
    {
        SceneObject e = laser.Host.CreateObject("Emitter", laser);
        e.Transform.LocalPosition = new Vector3(along, 0f, 0f);
        e.AddComponent<SpriteRenderer>(s => { s.Sprite = SpriteNames.LaserEmitter; s.Size = new Vector2(0.5f, 0.5f); s.ShowsInDark = true; });
    }
}
