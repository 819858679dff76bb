using Gloop.Engine.Audio;
using Gloop.Engine.Core;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scenes;

namespace Gloop.Finishing.AddIns;

/// <summary>One compartment of the add-in tray: which add-in it hands out and the sound that add-in makes as it sticks.</summary>
public sealed class AddInSource : Behaviour
{
    public AddInKind Kind;
    public AudioClip Sound = null!;

    /// <summary>The small pictures this add-in scatters into on the slime (glitter); empty for one that sticks whole.</summary>
    [SceneOptional] public List<Sprite> Scatter = new();

    /// <summary>The add-in's picture, shown in the compartment and stuck on the slime.</summary>
    public Sprite Picture => SceneObject.GetComponent<SpriteRenderer>()!.Sprite!;

    /// <summary>Whether a touch at this world point lands on the compartment.</summary>
    public bool Holds(System.Numerics.Vector2 world) =>
        SceneObject.ActiveInHierarchy && SceneObject.GetComponent<BoxCollider2D>() is { } box && box.Bounds.Contains(world);
}
