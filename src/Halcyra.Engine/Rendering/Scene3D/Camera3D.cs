using System.Numerics;

namespace Halcyra.Engine;

/// <summary>A perspective camera that draws the active meshes under <see cref="ViewRoot"/> into
/// <see cref="TargetTexture"/> each frame, before the interface (which shows the texture) is drawn.
/// It sits at its object's <see cref="Transform3D"/> and looks down its −Z axis.</summary>
public sealed class Camera3D : Component, IRenderHook
{
    public const int RENDER_ORDER = -1000;

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The object whose active descendants (itself included) are drawn; the camera's own root when null.</summary>
    public SceneObject? ViewRoot { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 35;
    public float NearClip { get; set; } = 0.05f;
    public float FarClip { get; set; } = 100;
    public Color ClearColor { get; set; } = Color.Clear;
    public SceneLight Light { get; set; } = SceneLight.Default;

    public int RenderOrder => RENDER_ORDER;

    /// <summary>The last view handed to the renderer (for tests and tools), null before the first.</summary>
    public MeshPass? LastPass { get; private set; }

    protected override void OnEnable() => Engine.Rendering.Register(this);

    protected override void OnDisable() => Engine.Rendering.Unregister(this);

    /// <summary>The view of the current scene without drawing it; null without a usable target.</summary>
    public MeshPass? BuildPass()
    {
        if (TargetTexture is not { IsReleased: false } target) return null;
        var transform = SceneObject.GetComponent<Transform3D>();
        var world = transform?.WorldMatrix ?? Matrix4x4.Identity;
        Matrix4x4.Invert(world, out var view);
        var aspect = (float)target.Width / target.Height;
        var pass = new MeshPass(target)
        {
            View = view,
            Projection = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1, 170) * MathF.PI / 180, aspect,
                Math.Max(1e-4f, NearClip), Math.Max(NearClip * 2, FarClip)),
            CameraPosition = world.Translation,
            ClearColor = ClearColor,
            Light = Light,
        };
        var root = ViewRoot ?? SceneObject.Root;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer3D>())
        {
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { IsReleased: false } mesh) continue;
            var m = renderer.SceneObject.GetComponent<Transform3D>()?.WorldMatrix ?? Matrix4x4.Identity;
            pass.Draws.Add(new MeshDraw(mesh, m, renderer.Material));
        }
        return pass;
    }

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!IsActiveAndEnabled) return;
        var pass = BuildPass();
        if (pass is null) return;
        LastPass = pass;
        list.DrawMeshes(pass);
    }
}
