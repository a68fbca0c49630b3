namespace Haulbay.Engine;

/// <summary>Where a component is in its life. Stages only move forward.</summary>
public enum LifecycleStage
{
    /// <summary>Added, but its object is still being built (scene load or template); Awake is pending.</summary>
    Created,
    /// <summary>Awake has run.</summary>
    Awake,
    /// <summary>Start has run; it now gets per-frame calls while enabled and active.</summary>
    Started,
    /// <summary>Destroy was requested; OnDestroy runs at the end of the frame.</summary>
    Destroying,
    /// <summary>OnDestroy has run; the component is gone.</summary>
    Destroyed,
}
