using System.Diagnostics.CodeAnalysis;
using System.Collections;
using Tessera.Platform.Physics;

namespace Tessera.Platform.Scene;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks below; a
/// component overrides the ones it needs. Per frame: overlap hooks (physics),
/// every OnFrame, scheduled calls and resumable tasks, every OnFrameLate.
/// </summary>
// Which hooks a kind of component overrides, and which of its methods receive
// named messages, is read from its public methods, so a trimmed build keeps
// them on every component class.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Component
{
    SceneObject? owner;

    public SceneObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (value == enabled) return;
            enabled = value;
            OnEnabledChanged();
        }
    }

    bool enabled = true;

    /// <summary>For the engine's own components that keep something up to date with their switch.</summary>
    private protected virtual void OnEnabledChanged() { }
    internal bool Created { get; set; }
    internal bool Begun { get; set; }

    /// <summary>Live: attached to a live object that is active, and itself enabled.</summary>
    public bool IsLive => Enabled && owner is { ActiveInHierarchy: true };

    internal void Attach(SceneObject o)
    {
        if (owner != null) throw new InvalidOperationException($"{GetType().Name} is already attached to {owner}");
        owner = o;
    }

    public virtual void OnCreate() { }
    public virtual void OnBegin() { }
    public virtual void OnFrame() { }
    public virtual void OnFrameLate() { }
    public virtual void OnPauseChange(bool paused) { }
    public virtual void OnQuit() { }
    public virtual void OnOverlapEnter(Collider other) { }
    public virtual void OnOverlapStay(Collider other) { }

    /// <summary>Runs a resumable task on this component; it is resumed once per frame on the world's thread.</summary>
    public TaskHandle StartTask(IEnumerator routine) => World.Tasks.Start(this, routine);

    /// <summary>Makes the call once, after <paramref name="delaySeconds"/> of game time, unless this component's object is destroyed first.</summary>
    public void CallAfter(float delaySeconds, Action call) => World.Tasks.Schedule(this, call, delaySeconds);

    /// <summary>
    /// The world this component runs in, through the object that owns it: a
    /// component reaches its clock, input, scene and back end here rather than
    /// through whichever world the thread happens to run, so two worlds side by
    /// side never mix.
    /// </summary>
    public World World => GameObject.World ?? throw new InvalidOperationException($"{GetType().Name} is not in a running world");
}
