using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>
/// The game's colours, in one place so every picture belongs to the same sea. Water darkens from turquoise to
/// ink by depth band; hazards wear warm reds and a dark ink outline, pickups gold and pearl-white with a light one.
/// </summary>
public static class Palette
{
    // Sky and surface.
    public static readonly Rgba SkyTop = new(126, 196, 238);
    public static readonly Rgba SkyHorizon = new(250, 222, 178);
    public static readonly Rgba Foam = new(236, 250, 252);
    public static readonly Rgba SurfaceWater = new(72, 196, 210);

    /// <summary>
    /// Water colour by depth, at the top of each band: the kelp shallows' sunlit teal (at the surface), the reef's
    /// clear blue, the wreck's murky green, the twilight's indigo, the trenches' near-black blue, the abyss's
    /// violet-black, the endless deep's ink and, far down it, darker still. Each band thus has a sea of its own.
    /// </summary>
    public static readonly Rgba[] Water =
    [
        new(70, 196, 206),
        new(28, 118, 170),
        new(34, 86, 98),
        new(50, 52, 128),
        new(22, 40, 82),
        new(36, 18, 64),
        new(28, 16, 48),
        new(14, 10, 28),
    ];

    /// <summary>Depths (world y) where each entry of <see cref="Water"/> is reached.</summary>
    public static readonly float[] WaterDepths = [0f, -130f, -280f, -475f, -730f, -1030f, -1370f, -1800f];

    // Ink: outlines and deep shadow.
    public static readonly Rgba Ink = new(14, 22, 40);
    public static readonly Rgba HazardInk = new(58, 10, 24);
    public static readonly Rgba SafeInk = new(255, 246, 214);

    // Rock.
    public static readonly Rgba RockDark = new(40, 52, 70);
    public static readonly Rgba Rock = new(70, 86, 104);
    public static readonly Rgba RockLight = new(112, 130, 142);
    public static readonly Rgba Moss = new(74, 140, 96);
    public static readonly Rgba CoralPink = new(246, 112, 120);
    public static readonly Rgba CoralOrange = new(252, 156, 84);

    // Creatures (hazards): warm and saturated, readable on cold water.
    public static readonly Rgba FishRed = new(236, 84, 62);
    public static readonly Rgba SharkGrey = new(118, 136, 156);
    public static readonly Rgba JellyPink = new(250, 132, 196);
    public static readonly Rgba TurtleGreen = new(98, 168, 84);
    public static readonly Rgba TurtleShell = new(150, 104, 54);
    public static readonly Rgba EelOlive = new(172, 176, 60);
    public static readonly Rgba AnglerPurple = new(120, 62, 120);
    public static readonly Rgba Lure = new(255, 246, 150);
    public static readonly Rgba RayViolet = new(142, 100, 200);
    public static readonly Rgba SquidOrange = new(246, 120, 50);
    public static readonly Rgba LaserRed = new(255, 54, 74);
    public static readonly Rgba Metal = new(150, 160, 176);
    public static readonly Rgba EyeWhite = new(250, 250, 244);

    // Pickups: gold and pearl, cool highlights.
    public static readonly Rgba Pearl = new(246, 240, 255);
    public static readonly Rgba PearlShade = new(186, 176, 222);
    public static readonly Rgba Gold = new(255, 200, 64);
    public static readonly Rgba GoldDark = new(196, 124, 30);
    public static readonly Rgba Wood = new(146, 86, 46);
    public static readonly Rgba WoodDark = new(96, 52, 30);
    public static readonly Rgba Glow = new(255, 240, 180);
    public static readonly Rgba WakeLight = new(150, 250, 230);

    // Boat.
    public static readonly Rgba Hull = new(232, 96, 70);
    public static readonly Rgba HullStripe = new(250, 240, 226);
    public static readonly Rgba Deck = new(190, 132, 82);

    // Map.
    public static readonly Rgba Parchment = new(240, 220, 172);
    public static readonly Rgba ParchmentDark = new(196, 160, 104);
    public static readonly Rgba MapInk = new(120, 70, 40);

    // User interface.
    public static readonly Rgba PanelFill = new(10, 36, 62, 232);
    public static readonly Rgba PanelEdge = new(120, 220, 230);
    public static readonly Rgba Button = new(255, 196, 64);
    public static readonly Rgba ButtonText = new(24, 30, 44);
    public static readonly Rgba ButtonDisabled = new(96, 110, 124);
    public static readonly Rgba Focus = new(255, 255, 255);

    /// <summary>
    /// The focus ring's dark part, around its light one (<see cref="Focus"/>): the two are 17:1 apart, and over any
    /// background one of them is at least 4.5:1 against it.
    /// </summary>
    public static readonly Rgba FocusDark = new(6, 10, 22);
    public static readonly Rgba Text = new(242, 250, 255);
    public static readonly Rgba TextDim = new(160, 196, 214);

    /// <summary>Water colour at a world depth, blending between the band colours.</summary>
    public static Rgba WaterAt(float y)
    {
        if (y >= WaterDepths[0]) return Water[0];
        for (int i = 1; i < WaterDepths.Length; i++)
        {
            if (y > WaterDepths[i])
            {
                float t = (WaterDepths[i - 1] - y) / (WaterDepths[i - 1] - WaterDepths[i]);
                return Rgba.Lerp(Water[i - 1], Water[i], t);
            }
        }
        return Water[^1];
    }

    /// <summary>Depths at which <see cref="DarknessByDepth"/> holds: the twilight begins to close in, the deep is dark.</summary>
    private static readonly float[] DarkDepths = [-380f, -475f, -730f, -1030f, -1370f, -1800f];

    /// <summary>How dark the water is (0 clear, 1 black) outside the diver's lamp at those depths.</summary>
    private static readonly float[] DarknessByDepth = [0f, 0.2f, 0.55f, 0.78f, 0.88f, 0.93f];

    /// <summary>The dark that closes in round the lamp at a depth: none in the sunlit bands, most in the abyss.</summary>
    public static float Darkness(float y)
    {
        if (y >= DarkDepths[0]) return 0f;
        for (int i = 1; i < DarkDepths.Length; i++)
            if (y > DarkDepths[i])
                return DarknessByDepth[i - 1] + (DarknessByDepth[i] - DarknessByDepth[i - 1]) * (DarkDepths[i - 1] - y) / (DarkDepths[i - 1] - DarkDepths[i]);
        return DarknessByDepth[^1];
    }

    /// <summary>Band index 0 (above band 1's floor) to 6 (endless), used to vary the scenery.</summary>
    public static int BandIndex(float y)
    {
        for (int i = 1; i < WaterDepths.Length - 1; i++)
            if (y >= WaterDepths[i]) return i - 1;
        return WaterDepths.Length - 2;
    }
}
