/*
 * Start stores each layer's negated Z as its factor, along with the camera's position. Update then
 * turns the camera's X movement since the previous frame into an offset per layer and moves the
 * layer part of the way there.
 */
using System.Numerics;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>Shifts background layers against the camera's horizontal movement, each by its depth.</summary>
public sealed class Paralaxing : Behaviour
{
    public SceneObject[] background = [];
    public float smoothing = 1f;

    private float[] parralaxscales = [];
    private SceneObject? cam;
    private Vector3 prevCamPos;

    protected override void OnCreate() => cam = Host.Render.MainCamera?.Object;

    protected override void Start()
    {
        cam ??= Host.Render.MainCamera?.Object;
        if (cam is not null) prevCamPos = cam.Transform.Position;
        parralaxscales = new float[background.Length];
        for (int i = 0; i < background.Length; i++)
            parralaxscales[i] = background[i] is null ? 0f : -background[i].Transform.Position.Z;
    }

    protected override void Update()
    {
        if (cam is null) return;
        Vector3 camPos = cam.Transform.Position;
        float t = Math.Clamp(smoothing * Host.Time.DeltaTime, 0f, 1f);
        // Gentler with reduced motion.
        float gentle = Host.Services.Prefs.ParallaxScale;
        // The second bound holds if background is given a longer array after Start sized the
        // factors.
        for (int i = 0; i < background.Length && i < parralaxscales.Length; i++)
        {
            SceneObject layer = background[i];
            if (layer is null || !layer.IsLive) continue;
            // Camera 2 units right, layer Z 3, gentle 1: -2 * -3 = 6, so the layer's target is 6
            // to the right; with t 0.02 it moves 0.12 this frame.
            float parallax = (prevCamPos.X - camPos.X) * parralaxscales[i] * gentle;
            Vector3 p = layer.Transform.Position;
            Vector3 target = new(p.X + parallax, p.Y, p.Z);
            layer.Transform.Position = Vector3.Lerp(p, target, t);
        }
        prevCamPos = camPos;
    }
}
