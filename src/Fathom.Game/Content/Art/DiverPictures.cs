/*
 * Paints the diver's body-part pictures and hands them out as recipes, one for each distinct
 * sprite name used by the rig's skins. Recipes() walks the skins that DiverRig builds, takes each
 * sprite's size from DiverRig.PartSize and wraps a call to Paint in the recipe, so drawing waits
 * until the recipe's callback runs. Paint picks a method by part name, and that method varies its
 * shapes by skin and takes most colours from the skin's Look. The painters share no mutable state,
 * but their coordinates depend on the offsets and draw orders in DiverRig.BuildSkin. In each
 * painter the silhouette shapes come before Details() and the surface marks after it, and later
 * shapes cover earlier ones.
 */
using System.Numerics;
using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>
/// The diver's body parts for each skin. Skins differ in colour and in shape: a ponytail and no tank, a single
/// tank and mask, a glass helmet and one wide fin, twin tanks and a full-face mask, or a crested hood with glowing eyes.
/// </summary>
internal static class DiverPictures
{
    /// <summary>Texture pixels per rig unit (finer than the world pictures: the diver is the star).</summary>
    private const float U = 160f;

    /// <summary>
    /// Roles rather than literal materials: for "???" Skin is the dark opening of the hood, and
    /// Accent is the glow of the eyes and seams.
    /// </summary>
    private sealed record Look(Rgba Suit, Rgba Accent, Rgba Skin, Rgba Hair, Rgba Fins, Rgba Gear);

    /// <summary>
    /// Keyed by the skin names of DiverRig.Skins, not by the ids used in sprite paths: "???" here,
    /// "mystery" there. A skin added to the rig needs an entry, or the lookup in Recipes() throws
    /// KeyNotFoundException when the enumeration reaches it.
    /// </summary>
    private static readonly Dictionary<string, Look> Looks = new()
    {
        ["Girl"] = new(new Rgba(238, 104, 132), new Rgba(255, 222, 120), new Rgba(250, 206, 172), new Rgba(132, 60, 36), new Rgba(252, 150, 176), new Rgba(150, 96, 210)),
        ["Standard"] = new(new Rgba(38, 66, 118), new Rgba(255, 200, 60), new Rgba(232, 182, 142), new Rgba(52, 40, 36), new Rgba(36, 40, 52), new Rgba(255, 200, 60)),
        ["Breath"] = new(new Rgba(30, 168, 158), new Rgba(236, 250, 246), new Rgba(204, 150, 110), new Rgba(30, 24, 22), new Rgba(40, 120, 210), new Rgba(210, 246, 255)),
        ["Yellow"] = new(new Rgba(255, 212, 36), new Rgba(36, 36, 44), new Rgba(240, 196, 156), new Rgba(200, 120, 40), new Rgba(250, 110, 40), new Rgba(176, 186, 198)),
        ["???"] = new(new Rgba(52, 30, 74), new Rgba(90, 250, 226), new Rgba(36, 22, 52), new Rgba(24, 14, 34), new Rgba(30, 18, 44), new Rgba(90, 250, 226)),
    };

    /// <summary>
    /// Turns a point in rig units into pixels around the picture's centre, with y pointing up.
    /// Painter arguments that are plain numbers, such as radii and rectangle edges, don't pass
    /// through here and must be multiplied by U themselves; a bare 0.05 would be a twentieth of a
    /// pixel instead of 8 pixels.
    /// </summary>
    private static Vector2 V(float x, float y) => new(x * U, y * U);

    /// <summary>
    /// An iterator: nothing runs until the caller enumerates, and each new enumeration builds the
    /// rig again and starts with an empty set of seen names.
    /// </summary>
    public static IEnumerable<PictureRecipe> Recipes()
    {
        // The rig is built only to read its skins, so the pictures follow the attachments actually
        // in use: "Breath" gets a monofin and no fin, without a rule for it here.
        SkeletalRig rig = DiverRig.Create();
        var seen = new HashSet<string>();
        foreach ((string skin, Dictionary<string, (int Bone, Attachment Attachment)> slots) in rig.Skins)
        {
            Look look = Looks[skin];
            foreach ((int _, Attachment a) in slots.Values)
            {
                // Several slots share a picture: left and right limbs use one sprite, mirrored by
                // the rig, and "back" and "backOver" are the same sprite at two depths. For
                // "Girl", 17 slots give 11 recipes.
                if (!seen.Add(a.Sprite)) continue;
                // Keeps the text after the last slash: "diver/mystery/upperarm" gives "upperarm",
                // the name that PartSize and Paint both switch on.
                string part = a.Sprite[(a.Sprite.LastIndexOf('/') + 1)..];
                Vector2 size = DiverRig.PartSize(part) * U;
                string s = skin;
                // The casts drop fractions: an upper arm of 0.22 by 0.44 units is 35.2 by 70.4 and
                // becomes 35 by 70 pixels. The callback keeps this pass's skin, part and look,
                // which are declared inside the loops, so recipes don't disturb one another.
                yield return new PictureRecipe(a.Sprite, (int)size.X, (int)size.Y, p => Paint(p, s, part, look), 1, 1f, 3f, skin == "???" ? new Rgba(8, 4, 14) : Palette.Ink);
            }
        }
    }

    private static void Paint(IPainter p, string skin, string part, Look k)
    {
        // There is no default case, so a part name missing here paints nothing, and one missing
        // from PartSize gets a picture of one unit square. A new part needs an entry in both.
        switch (part)
        {
            case "back": Back(p, skin, k); break;
            case "torso": Torso(p, skin, k); break;
            case "head": Head(p, skin, k); break;
            case "front": Front(p, skin, k); break;
            case "lids": Lids(p, skin, k); break;
            case "headback": HeadBack(p, skin, k); break;
            case "upperarm": Limb(p, 0.09f, 0.08f, 0.2f, k.Suit, k.Accent, false, skin); break;
            case "lowerarm": Limb(p, 0.08f, 0.075f, 0.23f, k.Suit, k.Accent, true, skin); break;
            case "thigh": Limb(p, 0.11f, 0.095f, 0.24f, k.Suit, k.Accent, false, skin); break;
            case "shin": Limb(p, 0.095f, 0.085f, 0.23f, k.Suit, k.Accent, false, skin); break;
            case "fin": Fin(p, skin, k); break;
            case "monofin": MonoFin(p, k); break;
        }
    }

    /// <summary>
    /// Draws a limb with its joint end, radius r0, at the top, because the rig hangs the picture
    /// below the joint. half is half the drawn length and must stay under half the height in
    /// PartSize: an upper arm uses 0.2 of the 0.22 available, leaving a little room for the rounded
    /// ends.
    /// </summary>
    private static void Limb(IPainter p, float r0, float r1, float half, Rgba suit, Rgba accent, bool hand, string skin)
    {
        // Radii and lengths in rig units; a lower arm ends in a glove.
        p.Tapered(V(0, half - r0 * 0.9f), V(0, -half + r1 * (hand ? 1.8f : 0.9f)), r0 * U, r1 * U, suit);
        // The centre is raised by exactly the glove's radius, so the glove ends at -half. For the
        // lower arm that is -0.23 + 0.0825 = -0.1475, with a radius of 0.0825. The sleeve above
        // stops earlier, at 1.8 times r1, to leave room for it.
        if (hand) p.Circle(0, (-half + r1 * 1.1f) * U, r1 * U * 1.1f, skin == "???" ? suit : Rgba.Lerp(suit, Palette.Ink, 0.55f));
        p.Details();
        // The highlight lies left of the middle, which is the outer side of a left limb; the right
        // limb is the same picture with a negative width, so its highlight falls on the outer side
        // too.
        p.Tapered(V(-r0 * 0.45f, half * 0.55f), V(-r1 * 0.45f, -half * 0.35f), r0 * 0.22f * U, r1 * 0.18f * U, Rgba.Lerp(suit, Rgba.White, 0.28f));
        p.Rect(-r1 * 0.95f * U, -0.03f * U, r1 * 0.95f * U, 0.01f * U, skin == "???" ? accent.WithAlpha(0.9f) : accent);
    }

    private static void Torso(IPainter p, string skin, Look k)
    {
        bool slim = skin == "Girl" || skin == "Breath";
        float shoulder = slim ? 0.27f : 0.31f, waist = slim ? 0.17f : 0.22f;
        p.Poly(k.Suit, V(-shoulder, 0.36f), V(shoulder, 0.36f), V(waist + 0.02f, -0.22f), V(-waist - 0.02f, -0.22f));
        // This ellipse and the next round off the straight top and bottom of the trapezoid. They
        // reach y = 0.42 and -0.40, inside the picture's half height of 0.45; wider shoulders
        // likewise have to stay below its half width of 0.35.
        p.Ellipse(0, 0.3f * U, shoulder * U, 0.12f * U, k.Suit);
        p.Ellipse(0, -0.26f * U, (waist + 0.04f) * U, 0.14f * U, k.Suit);
        p.Details();
        p.Poly(Rgba.Lerp(k.Suit, Rgba.White, 0.18f), V(-shoulder * 0.6f, 0.3f), V(-0.02f, 0.3f), V(-0.04f, -0.16f), V(-waist * 0.7f, -0.16f));
        switch (skin)
        {
            case "Girl":
                p.Poly(k.Accent, V(-0.2f, 0.16f), V(0.2f, 0.16f), V(0.17f, 0.08f), V(-0.17f, 0.08f));
                p.Circle(0, 0.02f * U, 0.05f * U, k.Accent);
                break;
            case "Standard":
                p.Rect(-0.04f * U, -0.2f * U, 0.04f * U, 0.34f * U, Palette.Ink);
                p.Rect(-0.24f * U, -0.2f * U, 0.24f * U, -0.14f * U, Palette.Ink);
                // The buckle comes after the belt and stands 0.01 above and below it, so it has to
                // be drawn on top.
                p.RoundRect(-0.05f * U, -0.21f * U, 0.05f * U, -0.13f * U, 3, k.Accent);
                p.Rect(-0.3f * U, 0.28f * U, -0.18f * U, 0.34f * U, k.Accent);
                p.Rect(0.18f * U, 0.28f * U, 0.3f * U, 0.34f * U, k.Accent);
                break;
            case "Breath":
                p.Poly(k.Accent, V(-0.22f, 0.3f), V(-0.14f, 0.3f), V(0.16f, -0.2f), V(0.08f, -0.2f));
                break;
            case "Yellow":
                // Three stripes, each 0.04 high and 0.14 apart, going down: 0.18 to 0.22, 0.04 to
                // 0.08, then -0.10 to -0.06.
                for (int i = 0; i < 3; i++) p.Rect(-0.26f * U, (0.18f - i * 0.14f) * U, 0.26f * U, (0.22f - i * 0.14f) * U, k.Accent);
                p.Circle(0, 0.26f * U, 0.05f * U, k.Gear);
                break;
            case "???":
                p.Poly(k.Accent.WithAlpha(0.9f), V(0, 0.26f), V(0.08f, 0.06f), V(0, -0.16f), V(-0.08f, 0.06f));
                p.Glow(0, 0.06f * U, 0.16f * U, k.Accent.WithAlpha(0.5f));
                break;
        }
    }

    /// <summary>
    /// Head, lids, headback and front are all centred on the same point of the head bone, so a
    /// coordinate here means the same place in those pictures. Moving the eyes means moving the
    /// lids too.
    /// </summary>
    private static void Head(IPainter p, string skin, Look k)
    {
        if (skin == "???")
        {
            // A hood with no face: two slanted eyes of cold light.
            p.Ellipse(0, 0, 0.25f * U, 0.28f * U, k.Suit);
            p.Details();
            p.Ellipse(0, -0.02f * U, 0.19f * U, 0.17f * U, k.Skin);
            p.Poly(k.Accent, V(-0.15f, 0.04f), V(-0.03f, 0.0f), V(-0.05f, -0.05f), V(-0.14f, -0.02f));
            p.Poly(k.Accent, V(0.15f, 0.04f), V(0.03f, 0.0f), V(0.05f, -0.05f), V(0.14f, -0.02f));
            p.Glow(-0.09f * U, -0.01f * U, 0.09f * U, k.Accent.WithAlpha(0.6f));
            p.Glow(0.09f * U, -0.01f * U, 0.09f * U, k.Accent.WithAlpha(0.6f));
            return;
        }
        p.Ellipse(0, -0.01f * U, 0.23f * U, 0.26f * U, k.Skin);
        p.Circle(-0.23f * U, -0.02f * U, 0.05f * U, k.Skin);
        p.Circle(0.23f * U, -0.02f * U, 0.05f * U, k.Skin);
        // Hair cap.
        p.Ellipse(0, 0.12f * U, 0.24f * U, 0.16f * U, k.Hair);
        p.Details();
        if (skin == "Girl")
        {
            p.Ellipse(-0.1f * U, 0.1f * U, 0.16f * U, 0.08f * U, Rgba.Lerp(k.Hair, Rgba.White, 0.2f), 20);
            p.Circle(0.16f * U, 0.14f * U, 0.045f * U, k.Accent);
        }
        // Lays skin over the lower edge of the hair cap, which comes down to -0.04. The hairline
        // rises to 0.06 in the middle, so the eyes, whose tops are at 0.035, sit on skin and not
        // on hair.
        p.Ellipse(0, -0.04f * U, 0.2f * U, 0.1f * U, k.Skin);
        p.Ellipse(-0.08f * U, -0.02f * U, 0.045f * U, 0.055f * U, Palette.EyeWhite);
        p.Ellipse(0.08f * U, -0.02f * U, 0.045f * U, 0.055f * U, Palette.EyeWhite);
        // Both pupils sit 0.005 to the right of their eye's centre, and both glints are shifted
        // the same way. Mirroring the offsets instead would make the eyes cross or drift apart.
        p.Circle(-0.075f * U, -0.03f * U, 0.03f * U, Palette.Ink);
        p.Circle(0.085f * U, -0.03f * U, 0.03f * U, Palette.Ink);
        p.Circle(-0.065f * U, -0.015f * U, 0.01f * U, Rgba.White);
        p.Circle(0.095f * U, -0.015f * U, 0.01f * U, Rgba.White);
        p.Ring(0, -0.12f * U, 0.05f * U, 0.015f * U, new Rgba(150, 60, 60), 200, 340);
        p.Circle(-0.15f * U, -0.09f * U, 0.03f * U, new Rgba(255, 140, 140, 110));
        p.Circle(0.15f * U, -0.09f * U, 0.03f * U, new Rgba(255, 140, 140, 110));
    }

    // The back of the head, for swimming away from the viewer.
    private static void HeadBack(IPainter p, string skin, Look k)
    {
        // These two skins cover the whole head, so they return before the ears and hair are drawn.
        switch (skin)
        {
            case "Yellow":
                p.Circle(0, -0.02f * U, 0.25f * U, k.Gear);
                p.Details();
                p.Ring(0, -0.02f * U, 0.2f * U, 0.02f * U, Rgba.Lerp(k.Gear, Palette.Ink, 0.3f));
                p.Ellipse(-0.08f * U, 0.08f * U, 0.07f * U, 0.035f * U, new Rgba(255, 255, 255, 170), 30);
                p.Capsule(V(0, -0.22f), V(0, -0.32f), 0.05f * U, Palette.Ink);
                return;
            case "???":
                p.Ellipse(0, 0, 0.25f * U, 0.28f * U, k.Suit);
                p.Poly(k.Suit, V(-0.06f, 0.18f), V(0.06f, 0.2f), V(0.02f, 0.44f));
                p.Details();
                p.Tapered(V(0, 0.2f), V(0.02f, 0.4f), 0.012f * U, 0.006f * U, k.Accent);
                p.Tapered(V(0, 0.2f), V(0, -0.2f), 0.014f * U, 0.01f * U, k.Accent.WithAlpha(0.8f));
                p.Glow(0, 0, 0.2f * U, k.Accent.WithAlpha(0.2f));
                return;
        }
        // The ears come before the hair, which then hides their inner halves and leaves only the
        // outer edges showing.
        p.Circle(-0.23f * U, -0.02f * U, 0.05f * U, k.Skin);
        p.Circle(0.23f * U, -0.02f * U, 0.05f * U, k.Skin);
        p.Ellipse(0, -0.01f * U, 0.23f * U, 0.26f * U, k.Hair);
        p.Details();
        p.Ellipse(-0.08f * U, 0.1f * U, 0.1f * U, 0.06f * U, Rgba.Lerp(k.Hair, Rgba.White, 0.18f), 20);
        switch (skin)
        {
            case "Girl":
                p.Circle(0.0f, 0.2f * U, 0.05f * U, k.Accent);
                p.Rect(-0.23f * U, 0.1f * U, 0.23f * U, 0.14f * U, k.Gear);
                break;
            case "Standard":
                p.Rect(-0.24f * U, -0.02f * U, 0.24f * U, 0.04f * U, Palette.Ink);
                p.Capsule(V(0.12f, -0.16f), V(0.2f, -0.24f), 0.03f * U, Palette.Ink);
                break;
            case "Breath":
                p.Circle(0, 0, 0.33f * U, new Rgba(200, 240, 255, 50));
                p.Ring(0, 0, 0.33f * U, 0.025f * U, new Rgba(230, 250, 255, 230));
                // The back view mirrors the helmet in Front: the highlight there runs from 100 to
                // 160 and here from 20 to 80, and the snorkel moves from positive to negative x.
                // Change both together.
                p.Ring(0, 0, 0.27f * U, 0.03f * U, new Rgba(255, 255, 255, 150), 20, 80);
                p.Capsule(V(-0.24f, 0.06f), V(-0.3f, 0.36f), 0.03f * U, k.Accent);
                p.Circle(-0.3f * U, 0.37f * U, 0.04f * U, new Rgba(255, 120, 60));
                break;
        }
    }

    /// <summary>
    /// Closed eyelids, kept as a picture of their own so an animation can blink by toggling the
    /// slot. The slot draws above both the head and the front gear.
    /// </summary>
    private static void Lids(IPainter p, string skin, Look k)
    {
        p.Details();
        Rgba lid = skin == "???" ? k.Skin : k.Skin;
        if (skin == "???")
        {
            p.Ellipse(-0.09f * U, -0.01f * U, 0.07f * U, 0.05f * U, lid);
            p.Ellipse(0.09f * U, -0.01f * U, 0.07f * U, 0.05f * U, lid);
            return;
        }
        // Slightly larger than the eye whites in Head (0.052 by 0.062 against 0.045 by 0.055), so
        // no white rim shows around a closed eye.
        p.Ellipse(-0.08f * U, -0.02f * U, 0.052f * U, 0.062f * U, lid);
        p.Ellipse(0.08f * U, -0.02f * U, 0.052f * U, 0.062f * U, lid);
        p.Ring(-0.08f * U, -0.03f * U, 0.04f * U, 0.012f * U, Palette.Ink, 200, 340);
        p.Ring(0.08f * U, -0.03f * U, 0.04f * U, 0.012f * U, Palette.Ink, 200, 340);
    }

    /// <summary>
    /// Headgear drawn over the face. Its picture is 0.9 units square where the head's is 0.6 by
    /// 0.64, because the "Breath" helmet's radius of 0.33 and the snorkel tip, up to 0.41 above the
    /// centre, would not fit in the smaller one.
    /// </summary>
    private static void Front(IPainter p, string skin, Look k)
    {
        switch (skin)
        {
            case "Girl":
                // A small mask pushed up on the forehead: the face stays free.
                p.RoundRect(-0.17f * U, 0.1f * U, 0.17f * U, 0.2f * U, 0.04f * U, k.Gear);
                p.Details();
                p.RoundRect(-0.14f * U, 0.12f * U, -0.02f * U, 0.18f * U, 0.02f * U, new Rgba(180, 230, 255, 200));
                p.RoundRect(0.02f * U, 0.12f * U, 0.14f * U, 0.18f * U, 0.02f * U, new Rgba(180, 230, 255, 200));
                break;
            case "Standard":
                p.RoundRect(-0.2f * U, -0.1f * U, 0.2f * U, 0.07f * U, 0.06f * U, k.Gear);
                p.Capsule(V(0.12f, -0.16f), V(0.2f, -0.2f), 0.035f * U, Palette.Ink);
                p.Details();
                p.RoundRect(-0.17f * U, -0.075f * U, 0.17f * U, 0.045f * U, 0.05f * U, new Rgba(150, 220, 250, 170));
                p.Ellipse(-0.09f * U, 0.0f, 0.05f * U, 0.02f * U, new Rgba(255, 255, 255, 200), 20);
                break;
            case "Breath":
                // The glass helmet: a clear dome with a bright rim and a long highlight; the snorkel rides on it.
                p.Capsule(V(0.24f, 0.06f), V(0.3f, 0.36f), 0.03f * U, k.Accent);
                p.Details();
                // Only a faint tint, with no solid disc beneath it, so the face in the head
                // picture stays visible through the dome.
                p.Circle(0, 0, 0.33f * U, new Rgba(200, 240, 255, 50));
                p.Ring(0, 0, 0.33f * U, 0.025f * U, new Rgba(230, 250, 255, 230));
                p.Ring(0, 0, 0.27f * U, 0.03f * U, new Rgba(255, 255, 255, 170), 100, 160);
                p.Rect(-0.22f * U, -0.3f * U, 0.22f * U, -0.24f * U, k.Suit);
                p.Circle(0.3f * U, 0.37f * U, 0.04f * U, new Rgba(255, 120, 60));
                break;
            case "Yellow":
                p.Circle(0, -0.02f * U, 0.24f * U, k.Gear);
                p.Details();
                p.Circle(0, -0.02f * U, 0.19f * U, new Rgba(130, 200, 230, 150));
                p.Ellipse(-0.07f * U, 0.06f * U, 0.07f * U, 0.03f * U, new Rgba(255, 255, 255, 210), 30);
                // Eight rivets, 45 degrees apart. Their circle of 0.215 lies midway between the
                // glass at 0.19 and the rim at 0.24, and a rivet radius of 0.018 keeps them clear
                // of both edges; the -0.02 matches the helmet's centre.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8;
                    p.Circle(MathF.Cos(a) * 0.215f * U, -0.02f * U + MathF.Sin(a) * 0.215f * U, 0.018f * U, Rgba.Lerp(k.Gear, Rgba.White, 0.5f));
                }
                p.Capsule(V(-0.05f, -0.27f), V(0.05f, -0.27f), 0.04f * U, Palette.Ink);
                break;
            case "???":
                // A crest like a dorsal fin rising from the hood.
                p.Poly(k.Suit, V(-0.06f, 0.18f), V(0.06f, 0.2f), V(0.02f, 0.44f));
                p.Poly(k.Suit, V(0.1f, 0.16f), V(0.2f, 0.1f), V(0.3f, 0.3f));
                p.Poly(k.Suit, V(-0.1f, 0.16f), V(-0.2f, 0.1f), V(-0.3f, 0.3f));
                p.Details();
                p.Tapered(V(0, 0.2f), V(0.02f, 0.4f), 0.012f * U, 0.006f * U, k.Accent);
                break;
        }
    }

    /// <summary>
    /// Used in two slots: behind the body when the diver faces the viewer, and over the torso when
    /// seen from behind, so it must look right both ways. The head's centre is 0.5 above this
    /// picture's centre, which is why the dome is placed at 0.5 and the hair near it.
    /// </summary>
    private static void Back(IPainter p, string skin, Look k)
    {
        switch (skin)
        {
            case "Girl":
            {
                // A long ponytail swinging out behind the head.
                Span<Vector2> tail = [V(0.1f, 0.46f), V(0.26f, 0.4f), V(0.36f, 0.22f), V(0.38f, 0.0f), V(0.42f, -0.16f)];
                // The stroke narrows from 0.1 at the head to 0.04 at the tip, so the points must
                // run from root to end.
                p.Stroke(tail, 0.1f * U, 0.04f * U, k.Hair);
                p.Circle(0.02f * U, 0.46f * U, 0.2f * U, k.Hair);
                p.Details();
                p.Circle(0.14f * U, 0.4f * U, 0.035f * U, k.Accent);
                break;
            }
            case "Standard":
                p.RoundRect(-0.16f * U, -0.12f * U, 0.16f * U, 0.42f * U, 0.14f * U, k.Gear);
                p.Rect(-0.04f * U, 0.42f * U, 0.04f * U, 0.5f * U, Palette.Metal);
                p.Details();
                p.RoundRect(-0.12f * U, -0.06f * U, -0.05f * U, 0.36f * U, 0.03f * U, Rgba.Lerp(k.Gear, Rgba.White, 0.4f));
                break;
            case "Breath":
                p.Details();
                p.Circle(0, 0.5f * U, 0.34f * U, new Rgba(200, 240, 255, 40));
                p.Ring(0, 0.5f * U, 0.34f * U, 0.02f * U, new Rgba(220, 248, 255, 120));
                break;
            case "Yellow":
                // The step of 2 skips zero, giving one tank at -0.2 and one at 0.2, with a gap of
                // 0.16 between them.
                for (int side = -1; side <= 1; side += 2)
                {
                    p.RoundRect((side * 0.2f - 0.12f) * U, -0.16f * U, (side * 0.2f + 0.12f) * U, 0.44f * U, 0.12f * U, k.Gear);
                    p.Rect((side * 0.2f - 0.03f) * U, 0.44f * U, (side * 0.2f + 0.03f) * U, 0.52f * U, Palette.Ink);
                }
                p.Details();
                // Spans the outer edges of both tanks and follows them, so the strap bridges the
                // gap and lies on top.
                p.Rect(-0.32f * U, 0.2f * U, 0.32f * U, 0.26f * U, Palette.Ink);
                break;
            case "???":
                // Four pairs of spines, starting at y = 0.4 and stepping down 0.16. Their tips
                // draw in by 0.04 a row, from 0.42 to 0.30 from the middle, so the row narrows
                // towards the waist.
                for (int i = 0; i < 4; i++)
                {
                    float y = 0.4f - i * 0.16f;
                    p.Poly(k.Suit, V(-0.14f, y), V(-0.42f + i * 0.04f, y + 0.16f), V(-0.12f, y - 0.1f));
                    p.Poly(k.Suit, V(0.14f, y), V(0.42f - i * 0.04f, y + 0.16f), V(0.12f, y - 0.1f));
                }
                p.Details();
                p.Glow(0, 0.2f * U, 0.42f * U, k.Accent.WithAlpha(0.25f));
                break;
        }
    }

    /// <summary>
    /// The foot pocket is at the top, around the foot joint, and the blade points down, away from
    /// the leg.
    /// </summary>
    private static void Fin(IPainter p, string skin, Look k)
    {
        if (skin == "???")
        {
            // The points run in order around the outline; the fourth, at -0.16 between tips at
            // -0.28, cuts the notch of a forked tail.
            p.Poly(k.Fins, V(-0.06f, 0.26f), V(0.06f, 0.26f), V(0.16f, -0.28f), V(0, -0.16f), V(-0.16f, -0.28f));
            p.Details();
            p.Tapered(V(0, 0.2f), V(0.12f, -0.24f), 0.01f * U, 0.006f * U, k.Accent);
            p.Tapered(V(0, 0.2f), V(-0.12f, -0.24f), 0.01f * U, 0.006f * U, k.Accent);
            return;
        }
        p.Poly(k.Fins, V(-0.07f, 0.26f), V(0.07f, 0.26f), V(0.15f, -0.24f), V(-0.15f, -0.24f));
        // Rounds the straight end of the blade, down to -0.29 in a picture that ends at -0.30.
        p.Ellipse(0, -0.24f * U, 0.15f * U, 0.05f * U, k.Fins);
        p.RoundRect(-0.08f * U, 0.12f * U, 0.08f * U, 0.28f * U, 0.04f * U, Rgba.Lerp(k.Fins, Palette.Ink, 0.4f));
        p.Details();
        p.Tapered(V(-0.04f, 0.1f), V(-0.08f, -0.2f), 0.012f * U, 0.01f * U, Rgba.Lerp(k.Fins, Rgba.White, 0.35f));
        p.Tapered(V(0.04f, 0.1f), V(0.08f, -0.2f), 0.012f * U, 0.01f * U, Rgba.Lerp(k.Fins, Rgba.White, 0.35f));
    }

    /// <summary>
    /// A single fin for both feet, used by "Breath" alone. The rig attaches it to the left foot and
    /// shifts it 0.14 to the right, which cancels the left leg's -0.14 and centres it between the
    /// legs.
    /// </summary>
    private static void MonoFin(IPainter p, Look k)
    {
        p.Poly(k.Fins, V(-0.12f, 0.3f), V(0.12f, 0.3f), V(0.38f, -0.2f), V(0, -0.1f), V(-0.38f, -0.2f));
        // Fills the notch that the polygon leaves at -0.1, giving the wide blade a rounded
        // trailing edge down to -0.22.
        p.Ellipse(0, -0.12f * U, 0.36f * U, 0.1f * U, k.Fins);
        p.RoundRect(-0.14f * U, 0.16f * U, 0.14f * U, 0.32f * U, 0.05f * U, Rgba.Lerp(k.Fins, Palette.Ink, 0.4f));
        p.Details();
        p.Ellipse(0, 0.0f, 0.22f * U, 0.06f * U, Rgba.Lerp(k.Fins, Rgba.White, 0.3f));
        p.Tapered(V(-0.06f, 0.1f), V(-0.28f, -0.16f), 0.012f * U, 0.01f * U, Rgba.Lerp(k.Fins, Rgba.White, 0.5f));
        p.Tapered(V(0.06f, 0.1f), V(0.28f, -0.16f), 0.012f * U, 0.01f * U, Rgba.Lerp(k.Fins, Rgba.White, 0.5f));
    }
}
