using Tessera.Flow;
using Tessera.Platform.Scene;

namespace Tessera.Services;

/// <summary>The attribution wrapper of the other phone platform: it only logs what it is asked.</summary>
public sealed class LoggingAttribution : Component
{
    public override void OnCreate() => this.Session.LoggingAttribution = this;

    public void Init() => this.Session.World.LogSink.Write("### adbrix rm init!");

    public void Send() => this.Session.World.LogSink.Write("### adbrix rm send!");
}
