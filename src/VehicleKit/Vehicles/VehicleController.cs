using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.VehicleKit;

/// <summary>
/// Drives a <see cref="Rigidbody"/> on raycast wheels. Rules:
/// <list type="bullet">
/// <item>Wheel forces (spring and damper along the ground normal, tyre grip, drive, brake) are applied before every solver sub-step, on a local copy of the body's velocities written back once.</item>
/// <item>Input is read in the fixed step and only while the controller is enabled; the active player vehicle reads <see cref="DriverInput"/>, any other vehicle its own <see cref="Steer"/>, <see cref="Throttle"/>, <see cref="Brake"/> and <see cref="Handbrake"/>.</item>
/// <item>A stopped engine gives no drive and holds the brakes, so the vehicle comes to rest; a disabled controller does the same. The wheels still carry the body either way.</item>
/// <item>A vehicle at rest is left to fall asleep; input wakes it.</item>
/// </list>
/// </summary>
public sealed class VehicleController : GameBehaviour
{
    /// <summary>Share of the brakes the engine gives while coasting.</summary>
    private const float EngineBraking = 0.06f;

    private readonly Action<float> subStep;
    private VehicleSettings? settings;
    private WheelState[] wheels = [];
    private Rigidbody? body;
    private bool engineRunning = true;
    private float steerAngle;
    private float driveCommand;
    private float brakeCommand;
    private bool handbrakeCommand;
    private float forkHeight;
    private float? forkTarget;
    private bool listening;
    private float springRate;
    private float damperRate;

    public VehicleController() => subStep = SubStep;

    /// <summary>The vehicle's tunable data; assigning it rebuilds the wheels.</summary>
    public VehicleSettings? Settings
    {
        get => settings;
        set
        {
            settings = value;
            BuildWheels();
        }
    }

    /// <summary>A vehicle the player may drive; it registers itself as the player's each time it becomes live.</summary>
    public bool IsPlayerDrivable { get; set; }

    /// <summary>Steering request of a vehicle not driven by the player: -1 full left .. +1 full right.</summary>
    public float Steer { get; set; }

    /// <summary>0..1.</summary>
    public float Throttle { get; set; }

    /// <summary>0..1; brakes while rolling forward and reverses once stopped.</summary>
    public float Brake { get; set; }

    public bool Handbrake { get; set; }

    /// <summary>Layers the wheels stand on.</summary>
    public int WheelLayerMask { get; set; } = Engine.Physics.AllLayers;

    public bool IsEngineRunning => engineRunning;

    /// <summary>The looping engine sound; its pitch follows speed (the clip may be assigned later).</summary>
    public AudioSource? EngineSound { get; set; }

    /// <summary>The fork carriage of a forklift, or null.</summary>
    public Transform? ForkCarriage { get; set; }

    /// <summary>Speed of the body, m/s.</summary>
    public float Speed => body is { IsKinematic: false } b ? b.Velocity.Length() : 0f;

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Signed speed along the vehicle's forward direction, m/s.</summary>
    public float ForwardSpeed => body is { IsKinematic: false } b ? Vector3.Dot(b.Velocity, Transform.Forward) : 0f;

    /// <summary>Current steering angle of the front wheels in degrees (positive: right).</summary>
    public float SteerAngle => steerAngle;

    /// <summary>Number of wheels touching the ground after the last sub-step.</summary>
    public int GroundedWheels
    {
        get
        {
            var n = 0;
            foreach (var w in wheels)
            {
                if (w.Grounded)
                    n++;
            }

            return n;
        }
    }

    /// <summary>Fork height, 0 (bottom) .. 1 (top). Setting it puts the carriage there at once.</summary>
    public float ForkHeight
    {
        get => forkHeight;
        set
        {
            forkHeight = MathUtil.Clamp01(value);
            forkTarget = null;
            PlaceFork();
        }
    }

    /// <summary>Where the fork is heading (moved at the settings' rate), or null when it stays put.</summary>
    public float? ForkTarget
    {
        get => forkTarget;
        set => forkTarget = value is { } v ? MathUtil.Clamp01(v) : null;
    }

    public void StartEngine()
    {
        engineRunning = true;
        body?.WakeUp();
    }

    public void KillEngine() => engineRunning = false;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        Engine.Physics.AddSubStepListener(subStep);
        listening = true;
    }

    protected override void OnEnable()
    {
        if (IsPlayerDrivable)
            PlayerRegistry.RegisterVehicle(GameObject);
    }

    protected override void OnDisable()
    {
        // FixedUpdate no longer runs: leave the wheels braking, not driving.
        driveCommand = 0f;
        brakeCommand = 1f;
        handbrakeCommand = false;
    }

    protected override void OnDestroy()
    {
        if (listening)
            Engine.Physics.RemoveSubStepListener(subStep);
        listening = false;
    }

    protected override void FixedUpdate()
    {
        if (settings is null)
            return;
        body ??= GetComponent<Rigidbody>();
        ReadCommands();
        UpdateFork(Time.FixedDeltaTime);
    }

    protected override void Update()
    {
        var s = settings;
        if (s is null)
            return;
        UpdateWheelVisuals();
        if (EngineSound is { } src)
        {
            var t = MathUtil.Clamp01(Speed / Math.Max(1f, s.MaxSpeed));
            src.Pitch = MathUtil.Lerp(s.IdlePitch, s.TopPitch, t);
            src.Loop = true;
            if (engineRunning && src.Clip is not null && !src.IsPlaying && src.IsActiveAndEnabled)
                src.Play();
            else if (!engineRunning && src.IsPlaying)
                src.Stop();
        }
    }

    private void BuildWheels()
    {
        var s = settings;
        if (s is null)
        {
            wheels = [];
            return;
        }

        wheels = new WheelState[s.Wheels.Count];
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = s.Wheels[i];
            wheels[i] = new WheelState { Settings = w, Visual = Transform.Find(w.Name), Compression = 0f, Partner = -1 };
        }

        for (var i = 0; i < wheels.Length; i++)
        {
            for (var j = 0; j < wheels.Length; j++)
            {
                var a = wheels[i].Settings.Mount;
                var b = wheels[j].Settings.Mount;
                if (i != j && MathF.Abs(a.Z - b.Z) < 0.05f && a.X * b.X < 0f)
                    wheels[i].Partner = j;
            }
        }

        var share = s.Mass / Math.Max(1, wheels.Length);
        var omega = 2f * MathF.PI * s.SuspensionFrequency;
        springRate = share * omega * omega;
        damperRate = 2f * s.SuspensionDamping * MathF.Sqrt(springRate * share);
        ForkCarriage ??= Transform.Find("ForkCarriage");
        PlaceFork();
    }

    private void ReadCommands()
    {
        var s = settings!;
        float steer = 0f, throttle = 0f, brake = 0f;
        var handbrake = false;
        if (Enabled)
        {
            if (PlayerRegistry.ActiveVehicle == GameObject)
            {
                steer = DriverInput.Steer;
                throttle = DriverInput.Throttle;
                brake = DriverInput.Brake;
                handbrake = DriverInput.Handbrake;
            }
            else
            {
                steer = Math.Clamp(Steer, -1f, 1f);
                throttle = MathUtil.Clamp01(Throttle);
                brake = MathUtil.Clamp01(Brake);
                handbrake = Handbrake;
            }

            // A NaN from a broken input source counts as no input rather than poisoning the body.
            steer = float.IsFinite(steer) ? steer : 0f;
            throttle = float.IsFinite(throttle) ? throttle : 0f;
            brake = float.IsFinite(brake) ? brake : 0f;
        }

        var handling = DrivingPreset.Handling;
        var speed = ForwardSpeed;
        // Slow vehicles (a forklift) fade over their own speed range, so they cannot be tipped over at full lock.
        var fadeSpeed = Math.Max(1f, Math.Min(handling.FadeSpeed, s.MaxSpeed * 1.2f));
        var fade = MathUtil.Lerp(1f, handling.FadeFloor, MathF.Abs(speed) / fadeSpeed);
        var target = steer * s.MaxSteerAngle * handling.SteerReach * fade;
        steerAngle = MathUtil.MoveTowards(steerAngle, target, handling.SteerRate * Time.FixedDeltaTime);

        if (!engineRunning || !Enabled)
        {
            driveCommand = 0f;
            brakeCommand = 1f;
            handbrakeCommand = false;
            return;
        }

        handbrakeCommand = handbrake;
        if (brake > 0.05f && speed < 0.5f && throttle < 0.05f)
        {
            // Brake pedal at a standstill: reverse.
            driveCommand = -brake;
            brakeCommand = 0f;
        }
        else if (throttle > 0.05f && speed < -0.5f)
        {
            driveCommand = 0f;
            brakeCommand = throttle;
        }
        else
        {
            driveCommand = throttle;
            brakeCommand = brake;
        }

        // Nobody on the pedals: the engine drags the vehicle down, and barely moving it is held so it
        // rests (and can sleep) on a slope instead of rolling away.
        if (throttle < 0.05f && brake < 0.05f)
            brakeCommand = MathF.Abs(speed) < 0.4f ? 1f : EngineBraking;
    }

    /// <summary>One solver sub-step of the wheels: cast them, then suspension and tyre impulses on a local copy of the velocities, written once.</summary>
    private void SubStep(float dt)
    {
        var s = settings;
        var rb = body;
        if (s is null || rb is null || !Simulated(rb))
            return;

        var rot = rb.Rotation;
        var com = rb.WorldCenterOfMass;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        var invMass = rb.InverseMass;

        var pedals = Pedals(s, Vector3.Dot(v, fwd));
        CastWheels(s, rb, rb.Position, rot, up);

        var antiRoll = s.AntiRoll * springRate;
        var weightShare = s.Mass * 9.81f / wheels.Length;
        for (var i = 0; i < wheels.Length; i++)
        {
            ref var wh = ref wheels[i];
            if (!wh.Grounded)
                continue;
            var r = wh.Point - com;
            var load = Suspension(ref v, ref w, rb, in wh, r, antiRoll, weightShare, invMass, dt);
            Tyre(ref v, ref w, rb, ref wh, r, load, pedals, up, fwd, invMass, dt);
        }

        // Air drag.
        var sp = v.Length();
        if (sp > 0.01f)
            v -= v * Math.Min(1f, s.AirDrag * sp * dt * invMass);

        rb.SetVelocities(v, w);
    }

    /// <summary>Whether the wheels act this sub-step; a sleeping vehicle wakes when the player gives it throttle.</summary>
    private bool Simulated(Rigidbody rb)
    {
        if (wheels.Length == 0 || IsDestroyed || !GameObject.ActiveInHierarchy || rb.IsKinematic || !rb.IsActiveAndEnabled)
            return false;
        if (!rb.IsSleeping)
            return true;
        if (MathF.Abs(driveCommand) < 0.01f)
            return false;
        rb.WakeUp();
        return true;
    }

    /// <summary>The pedals' forces per wheel: engine drive (power-limited above walking speed), service brake and handbrake.</summary>
    private readonly record struct PedalForces(float DrivePerWheel, float BrakePerWheel, float HandbrakePerWheel);

    private PedalForces Pedals(VehicleSettings s, float fwdSpeed)
    {
        var drivenCount = 0;
        var handbrakeCount = 0;
        foreach (var wh in wheels)
        {
            if (wh.Settings.Driven)
                drivenCount++;
            if (wh.Settings.Handbrake)
                handbrakeCount++;
        }

        var tractive = 0f;
        if (driveCommand > 0f && fwdSpeed < s.MaxSpeed)
            tractive = driveCommand * Math.Min(s.DriveForce, s.EnginePower / Math.Max(1f, MathF.Abs(fwdSpeed)));
        else if (driveCommand < 0f && -fwdSpeed < s.MaxReverseSpeed)
            tractive = driveCommand * s.DriveForce * 0.6f;
        return new PedalForces(
            drivenCount > 0 ? tractive / drivenCount : 0f,
            brakeCommand * s.BrakeForce / wheels.Length,
            handbrakeCommand && handbrakeCount > 0 ? s.HandbrakeForce / handbrakeCount : 0f);
    }

    /// <summary>Casts each wheel's ray down from its mount and records where, and how compressed, it stands.</summary>
    private void CastWheels(VehicleSettings s, Rigidbody rb, Vector3 origin, Quaternion rot, Vector3 up)
    {
        for (var i = 0; i < wheels.Length; i++)
        {
            ref var wh = ref wheels[i];
            var ws = wh.Settings;
            var mount = origin + Vector3.Transform(ws.Mount, rot);
            var rayLength = s.SuspensionTravel + ws.Radius;
            if (!Engine.Physics.Raycast(mount, -up, rayLength, out var hit, WheelLayerMask, rb))
            {
                wh.Grounded = false;
                wh.Compression = 0f;
                wh.HitDistance = rayLength;
                continue;
            }

            wh.Grounded = true;
            wh.HitDistance = hit.Distance;
            wh.Normal = hit.Normal;
            wh.Point = hit.Point;
            wh.Compression = rayLength - hit.Distance;
        }
    }

    /// <summary>Spring and damper along the ground normal, plus the anti-roll bar to the other side of the axle; gives the wheel's load.</summary>
    private float Suspension(ref Vector3 v, ref Vector3 w, Rigidbody rb, in WheelState wh, Vector3 r, float antiRoll, float weightShare, float invMass, float dt)
    {
        var n = wh.Normal;
        var x = wh.Compression;
        var vp = v + Vector3.Cross(w, r);
        var compressionSpeed = -Vector3.Dot(vp, n);
        var load = (springRate * x) + (damperRate * compressionSpeed);
        if (wh.Partner >= 0)
            load += antiRoll * (x - wheels[wh.Partner].Compression);
        load = Math.Clamp(load, 0f, weightShare * 6f);
        Apply(ref v, ref w, rb, n * (load * dt), r, invMass);
        return load;
    }

    /// <summary>Tyre impulses in the ground plane: drive and brakes along the wheel, grip across it, both within the friction the load allows.</summary>
    private void Tyre(ref Vector3 v, ref Vector3 w, Rigidbody rb, ref WheelState wh, Vector3 r, float load, PedalForces pedals, Vector3 up, Vector3 fwd, float invMass, float dt)
    {
        var s = settings!;
        var ws = wh.Settings;
        var n = wh.Normal;
        var angle = ws.Steered ? (ws.Mount.Z < 0f ? steerAngle : -steerAngle) : 0f;
        var wheelFwd = ws.Steered ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, angle * MathUtil.Deg2Rad)) : fwd;
        var f = wheelFwd - (n * Vector3.Dot(wheelFwd, n));
        if (f.LengthSquared() < 1e-8f)
            return;
        f = Vector3.Normalize(f);
        var side = Vector3.Cross(n, f);

        var vp = v + Vector3.Cross(w, r);
        var vLong = Vector3.Dot(vp, f);
        var vLat = Vector3.Dot(vp, side);
        var maxFriction = s.Grip * load * dt;

        var jLong = ws.Driven ? pedals.DrivePerWheel * dt : 0f;
        var brakeImpulse = (pedals.BrakePerWheel + (ws.Handbrake ? pedals.HandbrakePerWheel : 0f)) * dt;
        brakeImpulse += s.RollingResistance * load * dt;
        if (brakeImpulse > 0f)
        {
            var stop = -vLong * EffectiveMass(rb, f, r, invMass);
            jLong += Math.Clamp(stop - jLong, -brakeImpulse, brakeImpulse);
        }

        var latFactor = ws.Handbrake && handbrakeCommand ? 0.35f : 0.5f;
        var jLat = -vLat * EffectiveMass(rb, side, r, invMass) * latFactor * DrivingPreset.Handling.GripFactor;
        var total = MathF.Sqrt((jLong * jLong) + (jLat * jLat));
        if (total > maxFriction && total > 0f)
        {
            var k = maxFriction / total;
            jLong *= k;
            jLat *= k;
        }

        Apply(ref v, ref w, rb, (f * jLong) + (side * jLat), r, invMass);
        wh.Spin += vLong / ws.Radius * dt;
    }

    private static void Apply(ref Vector3 v, ref Vector3 w, Rigidbody rb, Vector3 impulse, Vector3 r, float invMass)
    {
        v += impulse * invMass;
        w += rb.AngularVelocityChange(Vector3.Cross(r, impulse));
    }

    private static float EffectiveMass(Rigidbody rb, Vector3 dir, Vector3 r, float invMass)
    {
        var angular = Vector3.Cross(rb.AngularVelocityChange(Vector3.Cross(r, dir)), r);
        var k = invMass + Vector3.Dot(dir, angular);
        return k > 1e-9f ? 1f / k : 0f;
    }

    private void UpdateFork(float dt)
    {
        var s = settings;
        if (s is null || !s.HasForkCarriage || forkTarget is not { } target)
            return;
        forkHeight = MathUtil.MoveTowards(forkHeight, target, s.ForkRate * dt);
        if (forkHeight == target)
            forkTarget = null;
        PlaceFork();
    }

    private void PlaceFork()
    {
        var s = settings;
        if (s is null || !s.HasForkCarriage || ForkCarriage is null)
            return;
        var lp = ForkCarriage.LocalPosition;
        ForkCarriage.LocalPosition = new Vector3(lp.X, MathUtil.Lerp(s.ForkBottom, s.ForkTop, forkHeight), lp.Z);
    }

    private void UpdateWheelVisuals()
    {
        var s = settings!;
        for (var i = 0; i < wheels.Length; i++)
        {
            ref var wh = ref wheels[i];
            var visual = wh.Visual;
            if (visual is null || visual.IsDestroyed)
                continue;
            var ws = wh.Settings;
            var drop = wh.Grounded ? wh.HitDistance - ws.Radius : s.SuspensionTravel;
            var angle = ws.Steered ? (ws.Mount.Z < 0f ? steerAngle : -steerAngle) : 0f;
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wh.Spin % (2f * MathF.PI));
            visual.SetLocalPositionAndRotation(ws.Mount - new Vector3(0f, drop, 0f), MathUtil.YawDegrees(angle) * spin);
        }
    }

    private struct WheelState
    {
        public WheelSettings Settings;
        public Transform? Visual;
        public float Compression;
        public float HitDistance;
        public Vector3 Normal;
        public Vector3 Point;

        /// <summary>The other wheel of the same axle, or -1.</summary>
        public int Partner;
        public bool Grounded;
        public float Spin;
    }
}
