using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;

namespace Carom.Weapons;

/// <summary>
/// The catalogue laser gun. The shooter places it like any other gun; held down, it fires the
/// reflecting, burning beam, traced every frame, that also wrecks wreck switches and shoves loose
/// obstacles. It spends no ammunition.
/// </summary>
public sealed class LaserController : Behaviour
{
    public SceneObject? GunModel;
    public Feedbacks? LaserReadyFeedbacks;
    public Feedbacks? LaserBurnFeedbacks;
    public Vector3 lasDir;
    public SceneObject? Barrel;
    public float ObstacleDropPower = 500f;
    public Player? Player;
    public bool TriggerDown;
    public SceneObject? LaserLinePrefab;
    public LineRenderer? LaserLine;
    public SceneObject? LaserFireEffect;
    public SceneObject? LaserFireWallEffect;
    public float laserBurn;

    LaserBeam? beam;
    EffectPool? effects;

    /// <summary>The tracer, once the beam has been fired (tests read what it hit).</summary>
    internal LaserBeam? Beam => beam;
    internal EffectPool? Effects => effects;

    protected override void Start()
    {
        Transform.LookAt(new Vector3(0f, -90f, 0f), Vector3.UnitY);
    }

    protected override void Update()
    {
        if (Player != null && Player.AimActive) UpdateLaser();
        else RemoveLine();
        if (laserBurn > 0f) laserBurn = MathF.Max(0f, laserBurn - Time.DeltaTime);
    }

    protected override void OnDestroy() => effects?.Clear();

    void UpdateLaser()
    {
        beam ??= new LaserBeam();
        effects ??= new EffectPool();
        var shooter = new LaserBeam.Shooter
        {
            Gun = Transform,
            Player = Player?.Transform,
            FireEffect = LaserFireEffect,
            WallEffect = LaserFireWallEffect,
            BurnFeedbacks = LaserBurnFeedbacks,
            LaserGun = true,
            Push = Time.DeltaTime * ObstacleDropPower,
            Effects = effects,
        };
        LineRenderer? noCont = null;
        beam.Hold(this, Barrel!.Transform, LaserLinePrefab!, LaserReadyFeedbacks, ref LaserLine, ref noCont, ref lasDir, ref TriggerDown, shooter, ref laserBurn);
    }

    void RemoveLine()
    {
        LineRenderer? none = null;
        PistolAim.Clear(ref LaserLine, ref none);
    }
}
