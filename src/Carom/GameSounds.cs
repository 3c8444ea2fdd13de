/*
 * Defines the game's sound effects as static Sound objects, each pairing a name with a lambda that
 * calls Make. A recipe multiplies tones or noise by an envelope and a level, and adds such layers
 * together. Loading the class only stores the lambdas, and All then gathers the finished objects
 * into one list.
 */
using Carom.Engine.Kits;
using static Carom.Engine.Kits.Synth;

namespace Carom;

/// <summary>The game's sounds, all made in code: one recipe each, rendered on first play.</summary>
public static class GameSounds
{
    static readonly float[] UnlockNotes = { 523f, 659f, 784f, 1047f };
    /// <summary>
    /// The same four pitches as UnlockNotes, then one higher, so a win climbs a note further than
    /// an unlock.
    /// </summary>
    static readonly float[] WinNotes = { 523f, 659f, 784f, 1047f, 1319f };

    /// <summary>
    /// The tone's pitch falls with time: 120 at t = 0, 76 at the end (120 - 200 * 0.22). A longer
    /// sound would carry the slope on, reaching zero at t = 0.6.
    /// </summary>
    public static readonly Sound Shot = new("Shot", () => Make(0.22f, 11, (t, n) => Noise(n) * Env(t, 0.002f, 0.06f) * 0.9f + Sine(t, 120f - 200f * t) * Env(t, 0.001f, 0.08f) * 0.8f));
    public static readonly Sound Ricochet = new("Ricochet", () => Make(0.35f, 12, (t, n) => Sine(t, 2600f - 3200f * t) * Env(t, 0.002f, 0.12f) * 0.45f + Noise(n) * Env(t, 0.001f, 0.02f) * 0.4f));
    public static readonly Sound Explosion = new("Explosion", () => Make(0.9f, 13, (t, n) => LowNoise(n) * Env(t, 0.004f, 0.35f) * 1.0f + Sine(t, 55f - 30f * t) * Env(t, 0.003f, 0.45f) * 0.7f));
    /// <summary>
    /// The pitch jumps from 988 to 1319 at t = 0.07 under a single envelope, so the second note
    /// carries on the fade instead of being struck afresh.
    /// </summary>
    public static readonly Sound Coin = new("Coin", () => Make(0.32f, 14, (t, n) => Square(t, t < 0.07f ? 988f : 1319f) * Env(t, 0.002f, 0.12f) * 0.35f));
    public static readonly Sound Click = new("Click", () => Make(0.05f, 15, (t, n) => Sine(t, 1800f) * Env(t, 0.0005f, 0.012f) * 0.6f + Noise(n) * Env(t, 0.0005f, 0.004f) * 0.3f));
    public static readonly Sound Hit = new("Hit", () => Make(0.18f, 16, (t, n) => Sine(t, 180f - 300f * t) * Env(t, 0.001f, 0.05f) * 0.8f + Noise(n) * Env(t, 0.001f, 0.03f) * 0.6f));
    /// <summary>
    /// Bell takes the same 0.45 as Make, so change the two together. Hum, Suck and LaserHum pair
    /// them likewise.
    /// </summary>
    public static readonly Sound Whoosh = new("Whoosh", () => Make(0.45f, 17, (t, n) => LowNoise(n) * Bell(t, 0.45f) * 0.7f));
    public static readonly Sound Unlock = new("Unlock", () => Make(0.7f, 18, (t, n) => Arpeggio(t, UnlockNotes, 0.09f) * Env(t, 0.002f, 0.35f) * 0.4f));
    /// <summary>
    /// Two held notes, then a slide: subtracting 0.4 starts the slide at exactly 330, and it ends
    /// at 314 when t = 0.8.
    /// </summary>
    public static readonly Sound Fail = new("Fail", () => Make(0.8f, 19, (t, n) => Square(t, t < 0.2f ? 392f : t < 0.4f ? 370f : 330f - 40f * (t - 0.4f)) * Env(t, 0.005f, 0.4f) * 0.3f));
    public static readonly Sound Win = new("Win", () => Make(1.0f, 20, (t, n) => Arpeggio(t, WinNotes, 0.1f) * Env(t, 0.003f, 0.5f) * 0.4f));

    // The traps': a plank's dry crack, a weight's thud, a magnet's rising hum, a vacuum's suck.
    public static readonly Sound Crack = new("Crack", () => Make(0.3f, 21, (t, n) => Noise(n) * Env(t, 0.0005f, 0.05f) * 0.9f + Sine(t, 420f - 600f * t) * Env(t, 0.001f, 0.07f) * 0.5f));
    public static readonly Sound Thud = new("Thud", () => Make(0.5f, 22, (t, n) => Sine(t, 70f - 40f * t) * Env(t, 0.002f, 0.25f) * 1.0f + LowNoise(n) * Env(t, 0.001f, 0.08f) * 0.6f));
    /// <summary>
    /// Both the start and the slope of the second tone are doubled, which keeps it at twice the
    /// first throughout: 110 and 220 rise to 164 and 328.
    /// </summary>
    public static readonly Sound Hum = new("Hum", () => Make(0.9f, 23, (t, n) => (Sine(t, 110f + 60f * t) * 0.6f + Sine(t, 220f + 120f * t) * 0.3f) * Bell(t, 0.9f) * 0.7f));
    public static readonly Sound Suck = new("Suck", () => Make(0.8f, 24, (t, n) => LowNoise(n) * Bell(t, 0.8f) * 0.6f + Noise(n) * Env(t, 0.3f, 0.2f) * 0.25f));
    /// <summary>A held laser's drone: a low buzz with a faint high whine, swelling in and out so
    /// repeated plays blend (see LaserHum).</summary>
    public static readonly Sound LaserHum = new("LaserHum", () => Make(0.34f, 21, (t, n) => (Sine(t, 110f) * 0.45f + Sine(t, 220f + 6f * Sine(t, 5f)) * 0.22f + Square(t, 55f) * 0.06f + Sine(t, 1760f) * 0.03f) * Bell(t, 0.34f)));

    /// <summary>
    /// Must stay below the sounds: static fields are initialised in textual order, so one declared
    /// after this list would enter it as null.
    /// </summary>
    public static readonly IReadOnlyList<Sound> All = new[] { Shot, Ricochet, Explosion, Coin, Click, Hit, Whoosh, Unlock, Fail, Win, Crack, Thud, Hum, Suck, LaserHum };
}
