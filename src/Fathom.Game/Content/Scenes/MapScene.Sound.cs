using System.Numerics;
using Fathom.Game.Audio;
using Fathom.Game.Content.Art;
using Fathom.Game.Content.Sounds;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Content.Scenes;

public static partial class MapScene
{
    static partial void BuildSound(MapSceneContext ctx)
    {
        // The clips are ready before the first frame: the process's render, else the data folder's cache when it is
        // this build's, else rendered now; a test may hand in its own library, and a run that plays nothing hands
        // in one of lengths only.
        SoundLibrary? given = ctx.Host.GetService<SoundLibrary>();
        bool fresh = given is null && !SoundLibrary.IsSharedBuilt;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        SoundLibrary clips = given ?? SoundLibrary.Load(ctx.Host.Services.Data.File(SoundCache.FileName), ctx.Host.Log);
        double total = System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        if (fresh) ctx.Host.Log.Info(clips.Told(total));
        // App-wide: a copy built by a later load of this scene removes itself and the live one plays on.
        SoundManagerTemplate.Create(ctx.Host, clips);

        if (ctx.MenuPanel is not { } menu) return;
        var topRight = new Vector2(1f, 1f);
        var size = new Vector2(140f, 140f);
        SoundSwitch<SoundButton>(ctx, menu, "SoundButton", new Vector2(-250f, -90f), size, topRight,
            nameof(SoundButton.SoundPress), SpriteNames.IconMusicOn, SpriteNames.IconMusicOff, (b, spr) => b.spr = spr);
        SoundSwitch<EffectsButton>(ctx, menu, "EffectsButton", new Vector2(-410f, -90f), size, topRight,
            nameof(EffectsButton.EffectsPress), SpriteNames.IconSoundOn, SpriteNames.IconSoundOff, (b, spr) => b.spr = spr);
    }

    private static void SoundSwitch<T>(MapSceneContext ctx, SceneObject menu, string name, Vector2 offset, Vector2 size, Vector2 anchor,
        string operation, string on, string off, Action<T, string[]> setPictures) where T : Behaviour, new()
    {
        // The picture is the switch's own image over a plain icon button, so the switch can change it.
        Button button = ctx.Button(menu, name, "", anchor, offset, size, null, "", "icon");
        button.Object.AddComponent<Image>(i => i.Sprite = on);
        T behaviour = button.Object.AddComponent<T>(b => setPictures(b, [on, off]));
        button.Bind(behaviour, operation);
    }
}
