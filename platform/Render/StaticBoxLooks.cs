using Tessera.Platform.Scene;

namespace Tessera.Platform.Render;

/// <summary>
/// A count of the changes that may alter how a static box is drawn: one of
/// its settings, its material's colour, its object's place, scale, parent or
/// active switch (or an ancestor's), a box added or an object destroyed. The
/// drawer looks the static boxes over again only when it moved on, so a wall
/// of thousands of cubes that stays as it is costs nothing per frame. A
/// material can be shared by worlds on several threads, so the count is one
/// for the process: a change in one world at worst makes another look again.
/// </summary>
public static class StaticBoxLooks
{
    static int version;

    public static int Version => Volatile.Read(ref version);

    internal static void Changed() => Interlocked.Increment(ref version);

    /// <summary>Counts a change when the object or a descendant holds a static box.</summary>
    internal static void ChangedUnder(SceneObject o)
    {
        if (HoldsStaticBox(o)) Changed();
    }

    static bool HoldsStaticBox(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is BoxRenderer { Static: true }) return true;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (HoldsStaticBox(children[i])) return true;
        return false;
    }
}
