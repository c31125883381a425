using Tessera.Platform.Scene;
using Tessera.Play;
using static Tessera.Content.Scene.Ui;

namespace Tessera.Content.Scene;

/// <summary>The play screen's templates and its controller as the scene sets it up.</summary>
public static class PlayTemplates
{
    public static void Register(TemplateLibrary t) =>
        t.Register("Prefabs/prefabPlayBase", () => Node("prefabPlayBase").With(Node("anim").With(Node("base"))));

    public static PlayCode Controller(TemplateLibrary t) => new();
}
