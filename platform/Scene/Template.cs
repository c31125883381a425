namespace Tessera.Platform.Scene;

/// <summary>
/// A stored scene object that is instantiated at run time. Templates are
/// builders registered under a resource path such as "Templates/Cube";
/// each instantiation builds a fresh object tree.
/// </summary>
public sealed class Template(string resourcePath, Func<SceneObject> build)
{
    public string ResourcePath { get; } = resourcePath;

    /// <summary>Builds the tree, adds it to <paramref name="world"/> as a root object and runs its components' OnCreate.</summary>
    public SceneObject Instantiate(World world) => world.AddRoot(build());

    public override string ToString() => ResourcePath;
}

/// <summary>The templates of the content, by resource path.</summary>
public sealed class TemplateLibrary
{
    readonly Dictionary<string, Template> templates = new();

    public Template Register(string resourcePath, Func<SceneObject> build)
    {
        var t = new Template(resourcePath, build);
        templates[resourcePath] = t;
        return t;
    }

    public Template Get(string resourcePath) =>
        templates.TryGetValue(resourcePath, out var t) ? t : throw new SceneContentException($"no template at \"{resourcePath}\"");

    public bool Contains(string resourcePath) => templates.ContainsKey(resourcePath);
}
