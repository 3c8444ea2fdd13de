namespace Carom.Weapons;

/// <summary>How a <see cref="GunController"/> reads the pointer and fires. Stored as a 32-bit integer
/// in level files, so the numbers are part of the format.</summary>
public enum GunType
{
    /// <summary>Press and drag to aim with the one-bounce aim line; release fires one bullet.</summary>
    Pistol = 0,
    /// <summary>Draw a path on the play plane; release sends a bullet along it.</summary>
    Smart = 1,
    /// <summary>Hold to burn with a reflecting beam.</summary>
    Laser = 2,
    /// <summary>Tap a point; the gun turns to it and fires at once.</summary>
    Click = 3,
}
