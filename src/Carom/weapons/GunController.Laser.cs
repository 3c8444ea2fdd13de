using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Weapons;

/// <summary>The level gun's laser mode: while the pointer is held, the beam is traced anew in every
/// physics step, following the pointer within the step. It spends no ammunition.</summary>
public sealed partial class GunController
{
    LaserBeam? beam;
    EffectPool? beamEffects;

    partial void UpdateLaser()
    {
        beam ??= new LaserBeam();
        beamEffects ??= new EffectPool();
        var shooter = new LaserBeam.Shooter
        {
            Gun = Transform,
            Player = Player?.Transform,
            FireEffect = LaserFireEffect,
            WallEffect = LaserFireWallEffect,
            BurnFeedbacks = LaserBurnFeedbacks,
            Effects = beamEffects,
        };
        beam.Hold(this, Barrel!.Transform, LaserLinePrefab!, LaserReadyFeedbacks, ref LaserLine, ref LaserLineCont, ref lasDir, ref TriggerDown, shooter, ref laserBurn);
    }

    // Pooled effects are kept for their next turn, never removed by themselves: they go with the gun
    // (the fire effects hang under no one, so the level's unload alone would leave them behind).
    protected override void OnDestroy() => beamEffects?.Clear();

    /// <summary>The beam's tracer, once the laser has fired (tests read what it hit).</summary>
    internal LaserBeam? Beam => beam;
    internal EffectPool? BeamEffects => beamEffects;
}
