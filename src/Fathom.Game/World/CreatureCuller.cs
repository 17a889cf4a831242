using Fathom.Game.Content.Templates;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>
/// Rides on the camera and switches off the creatures the dive has left behind: far above the view, or out of the
/// water column (a shark that swam off sideways). A switched-off creature leaves the physics world and draws
/// nothing; its section can wake it again if the view comes back to it. <see cref="LeftBehind"/> is the one rule
/// for where a creature may stay awake. One placed template is looked at per frame, so the cost stays flat.
/// </summary>
public sealed class CreatureCuller : Behaviour
{
    public TemplateSpawner? Templates;

    /// <summary>Half the visible height of the view, in world units.</summary>
    public float ViewHalfHeight = 7.2f;

    /// <summary>How far above the view's top a creature must be before it is switched off.</summary>
    public float Above = 10f;

    /// <summary>Half the width of the water column (the side walls' outer faces) plus room for a creature's body.</summary>
    public float ColumnHalfWidth = 5.5f;

    private int _next;

    /// <summary>True when a creature at (<paramref name="x"/>, <paramref name="y"/>) is out of the water column or far above the view.</summary>
    public bool LeftBehind(float x, float y) =>
        MathF.Abs(x) > ColumnHalfWidth || y > Transform.Position.Y + ViewHalfHeight + Above;

    protected override void Update()
    {
        if (Templates is null) return;
        SceneObject spawner = Templates.Object;
        int count = spawner.ChildCount;
        if (count == 0) return;
        if (_next >= count) _next = 0;
        SceneObject template = spawner.GetChild(_next++);
        if (!template.ActiveInHierarchy) return;
        int entries = template.ChildCount;
        for (int i = 0; i < entries; i++)
        {
            SceneObject section = template.GetChild(i);
            if (section.Tag != KindRegistry.SectionTag || section.ChildCount == 0) continue;
            SceneObject creature = section.GetChild(0);
            if (!creature.ActiveSelf || !creature.IsLive) continue;
            var p = creature.Transform.Position;
            if (LeftBehind(p.X, p.Y)) creature.SetActive(false);
        }
    }
}
