namespace Carom.Engine.Core;

/// <summary>
/// Where each frame service runs within a phase (<see cref="IFrameSystem.Order"/>): lower first;
/// services of equal order run in the order they were first asked for.
/// </summary>
public static class FrameOrder
{
    /// <summary>Widgets take the press before anything else reads the pointer.</summary>
    public const int Ui = -100;
    public const int Physics = 0;
    public const int Tweens = 0;
    public const int Sound = 0;
    /// <summary>Feedbacks start tweens and shakes, so they follow the tween system.</summary>
    public const int Feedbacks = 10;
    /// <summary>The game's own services (the ad kit) after the engine's.</summary>
    public const int Game = 50;
    /// <summary>Graphics last: particles, camera rigs and atom batches see the frame's final poses.</summary>
    public const int Graphics = 100;
    /// <summary>The screen layers hold only draw calls: nothing to do in a phase.</summary>
    public const int Screen = 200;
}
