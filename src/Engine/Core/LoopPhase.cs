namespace Engine;

/// <summary>The moments of one frame at which engine systems hook in, in frame order.</summary>
public enum LoopPhase
{
    None,
    /// <summary>Polls input devices, before anything else.</summary>
    Input,
    /// <summary>Runs once per physics step, after the components' FixedUpdate (the physics world steps and reports contacts here).</summary>
    PhysicsStep,
    Update,
    /// <summary>After Update and the resumption of timed sequences (entity systems, then the tweening library).</summary>
    AfterUpdate,
    LateUpdate,
    /// <summary>Draws the frame; renderers only read state here.</summary>
    Render,
    /// <summary>After rendering: end-of-frame sequences, then these hooks (the preference store writes here).</summary>
    EndOfFrame,
}
