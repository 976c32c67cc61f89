namespace Corvane.Engine;

/// <summary>Where a component is in its life. Only <see cref="ComponentLifecycle"/> moves it from one to the next.</summary>
internal enum ComponentState
{
    /// <summary>Added to an object that has not been active since: no hook has run.</summary>
    New,

    /// <summary>Created, not running, and never started.</summary>
    Created,

    /// <summary>Running; its first-frame hook waits for the next frame.</summary>
    Enabled,

    /// <summary>Running and started: it receives the per-frame hooks.</summary>
    Started,

    /// <summary>Started once, not running now.</summary>
    Disabled,

    /// <summary>Gone: no hook runs again.</summary>
    Destroyed,
}

/// <summary>What moves a component from one <see cref="ComponentState"/> to the next.</summary>
internal enum ComponentStep
{
    Create,
    Enable,
    FirstFrame,
    Disable,
    Destroy,
}
