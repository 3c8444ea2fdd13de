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
        var pointer = Runtime.Pointer;
        if (pointer.Pressed)
        {
            if (LaserReadyFeedbacks.Exists()) LaserReadyFeedbacks!.Play();
            if (LaserLine.Exists()) Destroy(LaserLine!.SceneObject);
            lasDir = Vector3.Zero;
            var b = Barrel!.Transform.Position;
            LaserLine = Instantiate(LaserLinePrefab!).GetComponent<LineRenderer>()!;
            LaserLine.PositionCount = 1;
            LaserLine.Transform.Position = b;
            LaserLine.SetPosition(0, b);
            LaserLine.SceneObject.SetActive(true);
            TriggerDown = true;
        }
        if (pointer.Held && LaserLine.Exists())
        {
            lasDir = PistolAim.PointerOffset(Transform);
            var b = Barrel!.Transform.Position;
            LaserLine!.PositionCount = 1;
            LaserLine.Transform.Position = b;
            LaserLine.SetPosition(0, b);
            Transform.LookAt(lasDir, Vector3.UnitY);
            // Traced after the turn: the beam follows the pointer within the step.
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
            beam.Trace(LaserLine, Barrel.Transform.Position, Barrel.Transform.Forward, shooter, ref laserBurn);
        }
        if (pointer.Released && TriggerDown)
        {
            if (LaserLine.Exists()) LaserLine!.PositionCount = 1;
            TriggerDown = false;
            PistolAim.Clear(ref LaserLine, ref LaserLineCont);
        }
    }

    // Pooled effects are kept for their next turn, never removed by themselves: they go with the gun
    // (the fire effects hang under no one, so the level's unload alone would leave them behind).
    protected override void OnDestroy() => beamEffects?.Clear();

    /// <summary>The beam's tracer, once the laser has fired (tests read what it hit).</summary>
    internal LaserBeam? Beam => beam;
    internal EffectPool? BeamEffects => beamEffects;
}
