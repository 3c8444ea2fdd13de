namespace Carom.Traps;

/// <summary>Timings shared by the traps.</summary>
internal static class TrapTimings
{
    /// <summary>Seconds an exploded charge or plank stays (its effect playing) before it is removed.</summary>
    public const float RemoveAfterBlast = 2f;
}
