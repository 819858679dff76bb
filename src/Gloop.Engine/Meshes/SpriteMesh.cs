using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Meshes;

/// <summary>
/// A sprite drawn on a mesh that its bones bend: move a bone (set its position, tween it) and the image
/// follows at once. The mesh is made when the object wakes, from the sprite's size and the settings
/// here, and bound to the bones where they stand then. Replacing <see cref="Sprite"/> later keeps the
/// mesh and its weights: the new image is stretched over the same mesh.
/// </summary>
public sealed class SpriteMesh : Behaviour
{
    private MeshGeometry? _geometry;
    private bool _refused;
    private BoneWeights? _weights;
    private MeshSkinner? _skinner;
    private MeshJiggle? _jiggle;
    private MeshUntangler? _untangler;
    private MeshFoldGuard? _guard;
    private (int Poses, int Swings) _untangledAt;

    /// <summary>The image; may be replaced at any time.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The objects that bend the mesh. With none, the mesh follows its own object like a sprite.</summary>
    public List<SceneObject> Bones { get; set; } = new();

    /// <summary>Grid cells along the sprite's longer side, 1 to <see cref="MeshGenerator.MaxGridDensity"/>.</summary>
    public int GridDensity { get; set; } = 12;

    /// <summary>The part of the sprite the mesh covers; see <see cref="MeshArea"/>.</summary>
    public MeshArea Area { get; set; }

    /// <summary>With <see cref="MeshArea.Outline"/>: the polygon in the drawing's pixels (origin top left, y down).</summary>
    public List<Vector2> Outline { get; set; } = new();

    /// <summary>
    /// World units of outline kept round the bent shape whatever the stretch does to the drawing's own
    /// outline: its silhouette, in the colour of its rim, is drawn this far out all round. 0 for none.
    /// </summary>
    public float RimWidth { get; set; }

    /// <summary>Pictures stuck on the mesh, drawn over it in this order.</summary>
    public List<MeshPin> Pins { get; } = new();

    public Color4 Color { get; set; } = Color4.White;
    public string SortingLayerName { get; set; } = "Default";
    public int SortingLayerIndex => SortingLayers.IndexOf(SortingLayerName);
    public int SortingOrder { get; set; }

    /// <summary>Set once the mesh is made; it needs a sprite.</summary>
    public bool IsBuilt => _skinner != null;

    /// <summary>The mesh at rest, in the sprite's local units; null until built.</summary>
    public MeshGeometry? Geometry => _geometry;

    /// <summary>Four bone slots a vertex, indices into <see cref="Bones"/> (or the object itself when there are none).</summary>
    public BoneWeights? Weights => _weights;

    /// <summary>The vertices in world units in the bones' current pose, with the jelly's sway over it; built on first use. Empty without a sprite.</summary>
    public ReadOnlySpan<Vector2> Vertices => Build() ? Bent() : ReadOnlySpan<Vector2>.Empty;

    /// <summary>The jelly's sway over the bones' shape; null until the mesh is built.</summary>
    public MeshJiggle? Jiggle => Build() ? _jiggle : null;

    public ReadOnlySpan<Vector2> TexCoords => Build() ? _geometry!.TexCoords : ReadOnlySpan<Vector2>.Empty;

    public ReadOnlySpan<int> Triangles => Build() ? _geometry!.Triangles : ReadOnlySpan<int>.Empty;

    public override void Awake() => Build();

    public override void Update() => _jiggle?.Advance(Runtime.DeltaTime);

    /// <summary>The spot of the mesh under a world point in the current pose; null off the mesh or before it is built.</summary>
    public MeshAnchor? AnchorAt(Vector2 world) => Build() ? MeshAnchor.Find(Vertices, _geometry!.Triangles, world) : null;

    /// <summary>The spot of the mesh at a point of the mesh at rest, in the sprite's local units.</summary>
    public MeshAnchor? AnchorAtRest(Vector2 local) => Build() ? MeshAnchor.Find(_geometry!.Positions, _geometry.Triangles, local) : null;

    /// <summary>Where an anchor of this mesh is now, in world units.</summary>
    public Vector2 PositionOf(MeshAnchor anchor) => Build() ? anchor.PositionOn(Vertices, _geometry!.Triangles) : Vector2.Zero;

    /// <summary>Where an anchor of this mesh lies at rest, in the sprite's local units: the same spot whatever the bend.</summary>
    public Vector2 RestPositionOf(MeshAnchor anchor) => Build() ? anchor.PositionOn(_geometry!.Positions, _geometry.Triangles) : Vector2.Zero;

    /// <summary>
    /// Makes the mesh again for the current sprite, area and bones, bound where the bones stand now:
    /// for a screen that fits the mesh to the picture it was given.
    /// </summary>
    public void Rebuild()
    {
        _skinner = null;
        _refused = false;
        Build();
    }

    /// <summary>
    /// Makes and binds the mesh if it is not made yet; false while there is no sprite to make it for.
    /// Settings a mesh cannot be made from throw once, naming the object, so a wrong scene file shows at
    /// once; after that the mesh stays empty rather than failing every draw.
    /// </summary>
    public bool Build()
    {
        if (_skinner != null) return true;
        if (Sprite == null || _refused) return false;
        if (SettingsFault() is { } fault)
        {
            _refused = true;
            throw new InvalidOperationException($"{SceneObject.PathName}: SpriteMesh: {fault}");
        }
        var size = new Vector2(Sprite.WorldWidth, Sprite.WorldHeight);
        _geometry = MeshGenerator.Generate(size, GridDensity, CoveredArea(size));

        var toWorld = ObjectMatrix.World(SceneObject);
        var rest = new Vector2[_geometry.VertexCount];
        for (int i = 0; i < rest.Length; i++) rest[i] = Vector2.Transform(_geometry.Positions[i], toWorld);

        IReadOnlyList<SceneObject> bones = Bones.Count > 0 ? Bones : new[] { SceneObject };
        var anchors = new Vector2[bones.Count];
        for (int b = 0; b < anchors.Length; b++) anchors[b] = new Vector2(bones[b].Position.X, bones[b].Position.Y);
        _weights = BoneWeights.Compute(rest, _geometry.Triangles, anchors, PatchRadius(size, toWorld));
        _skinner = new MeshSkinner(rest, bones, _weights);
        _jiggle = new MeshJiggle(_weights, bones.Count, rest.Length);
        _untangler = new MeshUntangler(rest, _geometry.Triangles, _weights.Holder);
        _guard = new MeshFoldGuard(rest, _geometry.Triangles);
        _untangledAt = (_skinner.Poses, _jiggle.Swings);
        return true;
    }

    /// <summary>
    /// The bones' shape with the sway over it, every triangle face up, and held back where it would
    /// still fold; worked out once for each new shape, so reading the vertices again costs nothing.
    /// </summary>
    private ReadOnlySpan<Vector2> Bent()
    {
        var swayed = _jiggle!.Over(_skinner!.Skin());
        var stamp = (_skinner.Poses, _jiggle.Swings);
        if (stamp == _untangledAt) return _guard!.Kept;
        _untangledAt = stamp;
        _untangler!.Untangle(swayed, _skinner.AtHome);
        return _guard!.Keep(_untangler.Over(swayed));
    }

    private string? SettingsFault() =>
        GridDensity is < 1 or > MeshGenerator.MaxGridDensity ? $"gridDensity must be 1 to {MeshGenerator.MaxGridDensity}"
        : !(RimWidth >= 0f && float.IsFinite(RimWidth)) ? "rimWidth must be 0 or more"
        : Area == MeshArea.Outline && Outline.Count < 3 ? "the outline area needs at least three outline points"
        : null;

    private IMeshArea CoveredArea(Vector2 size) => Area switch
    {
        MeshArea.Ellipse => new EllipseArea(size / 2f),
        MeshArea.Outline => PolygonArea.FromDrawingPixels(Outline, Sprite!.PixelWidth, Sprite.PixelHeight, Sprite.PixelsPerUnit),
        _ => RectangleArea.Instance,
    };

    /// <summary>Three quarters of a cell: with the triangle under the bone, the slime right round it moves with it as one piece.</summary>
    private float PatchRadius(Vector2 size, Matrix3x2 toWorld)
    {
        float cell = MathF.Max(size.X, size.Y) / GridDensity;
        var origin = Vector2.Transform(Vector2.Zero, toWorld);
        float across = Vector2.Distance(Vector2.Transform(new Vector2(cell, 0f), toWorld), origin);
        float up = Vector2.Distance(Vector2.Transform(new Vector2(0f, cell), toWorld), origin);
        return MathF.Max(1e-4f, MathF.Min(across, up) * 0.75f);
    }
}
