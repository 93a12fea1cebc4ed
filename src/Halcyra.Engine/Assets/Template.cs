namespace Halcyra.Engine;

/// <summary>A stored template object: a named builder that makes a fresh object tree each time it is
/// instantiated. Creation hooks run after the whole tree is built, so components see their references set.</summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var engine = GameEngine.Current;
        SceneObject root = null!;
        engine.Build(() =>
        {
            root = new SceneObject(Name, parent);
            build(root);
        });
        return root;
    }

    public override string ToString() => Name + " (Template)";
}
