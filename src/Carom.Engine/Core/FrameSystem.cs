namespace Carom.Engine.Core;

/// <summary>
/// An engine service that takes part in the frame (physics, tweens, particles, camera rigs...).
/// Made on first use through <see cref="Runtime.GetSystem{T}"/>; the calls fall at these points:
///   FixedStep    after every behaviour's physics-step call, once per physics step;
///   LateFrame    after every behaviour's late call;
///   EndOfFrame   after end-of-frame sequences and destroys, before scene loads complete.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;
    void Attach(Runtime runtime) { }
    void FixedStep(float dt) { }
    void LateFrame(float dt) { }
    void EndOfFrame() { }
    void Dispose() { }
}
