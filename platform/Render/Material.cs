namespace Tessera.Platform.Render;

/// <summary>A surface: a colour and how strongly it catches the light. Copies are independent.</summary>
public sealed class Material(string name, Color color, float shininess = 0)
{
    public string Name { get; } = name;
    public Color Color { get; set { field = value; StaticBoxLooks.Changed(); } } = color;
    public float Shininess { get; } = shininess;
    public bool IsDestroyed { get; private set; }

    public Material Copy() => new(Name + " (copy)", Color, Shininess);

    public void Destroy() => IsDestroyed = true;
}
