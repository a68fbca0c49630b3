namespace Haulbay.Engine.Hosting;

/// <summary>
/// An engine service that takes part in the frame (physics, navigation, tweens, UI, audio).
/// Every method runs on the main thread; the defaults do nothing.
/// </summary>
public interface IEngineSystem
{
    /// <summary>
    /// Each frame in the player input stage: after the frame's input events are in and new components
    /// started, before the components' InputUpdate and the fixed steps (the UI sends pointer events here).
    /// </summary>
    void InputStage() { }

    /// <summary>Each fixed step, after the components' FixedUpdate (physics steps and trigger events go here).</summary>
    void FixedStep(float fixedDeltaTime) { }

    /// <summary>Each frame after the components' Update and before coroutines and delayed calls.</summary>
    void Update() { }

    /// <summary>Each frame after the components' LateUpdate.</summary>
    void LateUpdate() { }

    /// <summary>At the end of each frame, after destroys and scene switches.</summary>
    void EndFrame() { }

    /// <summary>When the host shuts down.</summary>
    void Shutdown() { }
}
