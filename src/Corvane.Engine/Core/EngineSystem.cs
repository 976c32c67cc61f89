namespace Corvane.Engine;

/// <summary>
/// A subsystem that takes part in the frame (input, physics, tweens, rendering, audio, network). Added
/// with <see cref="Engine.AddSystem{T}"/>; its hooks run at their fixed points of <see cref="Engine.Step"/>,
/// in the order the systems were added.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>First in the frame: read the input devices.</summary>
    protected internal virtual void OnInput() { }

    /// <summary>In each physics step, after the components' physics-step hooks.</summary>
    protected internal virtual void OnPhysicsStep(float step) { }

    /// <summary>After the tasks of the frame resumed.</summary>
    protected internal virtual void OnTweens() { }

    /// <summary>After the after-frame hooks: draw the frame.</summary>
    protected internal virtual void OnRender() { }

    /// <summary>Last in the frame, after deferred destruction.</summary>
    protected internal virtual void OnFrameEnd() { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
