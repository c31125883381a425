namespace Tessera.Platform;

/// <summary>
/// Marks a static method without parameters that puts a class's class-wide
/// state back to its initial values. The engine runs every such method of the
/// game's assemblies when a world boots, lowest <see cref="Order"/> first, so
/// every run and every test starts from fresh class initialisation.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetOnBootAttribute(int order = 0) : Attribute
{
    public int Order { get; } = order;
}
