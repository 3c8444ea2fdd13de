namespace Carom.Engine.Core;

/// <summary>The seedable random source. Headless runs seed it so a script replays the same game.</summary>
public sealed class GameRandom
{
    Random random;
    uint cosmetic = CosmeticBase;

    const uint CosmeticBase = 0x9E3779B9u;

    public GameRandom(int seed) => random = new Random(seed);

    public void Reseed(int seed)
    {
        random = new Random(seed);
        cosmetic = CosmeticBase;
    }

    /// <summary>
    /// A fresh seed for a private cosmetic generator (an idle sway, a taunt's timing). It does not draw
    /// from the game's stream, and it belongs to this runtime, so a replay does not depend on what ran
    /// earlier in the same process.
    /// </summary>
    public uint NextCosmeticSeed() => cosmetic += 0x6D2B79F5u;

    /// <summary>An integer in [min, max), like a die with max - min faces; max &lt;= min gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)random.NextDouble();

    /// <summary>A direction on the unit sphere.</summary>
    public System.Numerics.Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float a = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new System.Numerics.Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

/// <summary>Static access to the running random source.</summary>
public static class Rand
{
    static GameRandom R => Runtime.Current.Random;
    public static int Range(int min, int max) => R.Range(min, max);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float Value => R.Value;
    public static System.Numerics.Vector3 OnUnitSphere() => R.OnUnitSphere();
}
