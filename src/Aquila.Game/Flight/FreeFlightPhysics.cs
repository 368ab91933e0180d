using Aquila.Platform.Physics;

namespace Aquila.Game.Flight;

/// <summary>
/// The flight model: lift and drag from attitude, velocity and wing area once per physics step,
/// and the velocity turned towards the facing direction so that banking turns the bird.
/// </summary>
public class FreeFlightPhysics : FlightObject
{
    public bool liftEnabled;
    public bool dragEnabled;
    public bool gravityEnabled;
    public float formDrag;
    public float liftInducedDrag;
    public float liftForce;
    public float dragForce;
    public Vector3 directionalLift;
    public Vector3 directionalDrag;
    public float liftCoefficient;
    public float dragCoefficient;
    public float angleOfAttack;
    public PhysicsBody rigidbody;

    public FreeFlightPhysics(PhysicsBody rb)
    {
        liftEnabled = true;
        dragEnabled = true;
        gravityEnabled = true;
        rigidbody = rb;
    }

    /// <summary>The step time: inside a physics step this is the fixed step.</summary>
    protected static float Dt => GameTime.DeltaTime;

    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Forward = Vector3.UnitZ;
    private static readonly Vector3 Back = -Vector3.UnitZ;

    public float Lift => getConv(_unit, Types.Force, liftForce);
    public float Drag => getConv(_unit, Types.Force, dragForce);
    public float LiftInducedDrag => getConv(_unit, Types.Force, liftInducedDrag);
    public float FormDrag => getConv(_unit, Types.Force, formDrag);
    public float Speed => getConv(_unit, Types.LongDistance, rigidbody.Velocity.Length() * 3.6f);
    public float VerticalSpeed => getConv(_unit, Types.ShortDistance, rigidbody.Velocity.Y);
    public float AngleOfAttack => angleOfAttack;
    public float LiftCoefficient => liftCoefficient;
    public float DragCoefficient => dragCoefficient;
    public Vector3 Velocity => rigidbody.Velocity;
    public Vector3 Rotation => Aquila.Platform.Rotation.ToEuler(rigidbody.Rotation);

    /// <summary>One physics step of the flight model.</summary>
    public void doStandardPhysics()
    {
        var rb = rigidbody;
        if (rb.IsKinematic) return;
        rb.UseGravity = gravityEnabled;

        Quaternion rotation = getBankedTurnRotation(rb.Rotation);
        rb.Rotation = rotation;

        Vector3 v = rb.Velocity;
        v = Vector3.Lerp(v, getDirectionalVelocity(rotation, v), Mathx.Clamp01(Dt));
        rb.Velocity = v;

        angleOfAttack = getAngleOfAttack(rotation, v);
        if (v == Vector3.Zero) return;
        float speedSq = v.LengthSquared();
        Quaternion alongFlight = Aquila.Platform.Rotation.LookRotation(v, Up);

        if (liftEnabled)
        {
            liftCoefficient = angleOfAttack * 6.2831855f * 0.017453292f;
            liftForce = Dt * liftCoefficient * currentWingArea * speedSq * 1.225f;
            if (float.IsNaN(liftForce))
            {
                Log.Warning("Lift force generated NAN error!");
            }
            else
            {
                directionalLift = Vector3.Transform(Up, alongFlight);
                rb.AddForce(directionalLift * liftForce);
            }
        }

        if (dragEnabled)
        {
            dragCoefficient = 0.025f + angleOfAttack * angleOfAttack * 0.0039f;
            float q = currentWingArea * speedSq * 0.6125f;
            formDrag = dragCoefficient * q;
            liftInducedDrag = liftForce * liftForce / (_aspectRatio * q * MathF.PI * 0.9f);
            dragForce = (LiftInducedDrag + FormDrag) * Dt;
            if (float.IsNaN(dragForce))
            {
                Log.Warning("Drag force generated NAN error!");
            }
            else
            {
                directionalDrag = Vector3.Transform(Back, alongFlight);
                rb.AddForce(directionalDrag * dragForce);
            }
        }
    }

    /// <summary>A bank turns the heading and rolls the bird back towards level; pitch is kept.</summary>
    public Quaternion getBankedTurnRotation(Quaternion theCurrentRotation)
    {
        Vector3 e = Aquila.Platform.Rotation.ToEuler(theCurrentRotation);
        float s = MathF.Sin(e.Z * 0.017453292f) * -57.29578f;
        Quaternion d = Aquila.Platform.Rotation.Euler(new Vector3(0f, s * 0.8f, s * 0.5f) * Dt);
        Quaternion q = d * theCurrentRotation;
        Vector3 qe = Aquila.Platform.Rotation.ToEuler(q);
        return Aquila.Platform.Rotation.Euler(e.X, qe.Y, qe.Z);
    }

    /// <summary>The same speed along the facing direction.</summary>
    public Vector3 getDirectionalVelocity(Quaternion theCurrentRotation, Vector3 theCurrentVelocity)
    {
        Vector3 f = Vector3.Transform(Forward, theCurrentRotation);
        float len = f.Length();
        if (len > 0f) f /= len;
        return f * theCurrentVelocity.Length();
    }

    /// <summary>Degrees between the nose and the flight path, positive when the nose is above it.</summary>
    public float getAngleOfAttack(Quaternion theCurrentRotation, Vector3 theCurrentVelocity)
    {
        Vector3 u = theCurrentVelocity != Vector3.Zero
            ? Vector3.Transform(Up, Aquila.Platform.Rotation.LookRotation(theCurrentVelocity, Up))
            : Up;
        Vector3 f = Vector3.Transform(Forward, theCurrentRotation);
        // Clamped: two unit vectors can round to a dot just above 1, which would make asin NaN.
        return MathF.Asin(Math.Clamp(Vector3.Dot(f, u), -1f, 1f)) * 57.29578f;
    }

    public float getLiftCoefficient(float angleDegrees) => angleDegrees * 6.2831855f * 0.017453292f;

    public float getLift(float velocity, float pressure, float area, float liftCoff) => velocity * velocity * 1.225f * area * liftCoff;

    public float getDragCoefficient(float angleDegrees) => 0.025f + angleDegrees * 0.0039f * angleDegrees;

    public float getDrag(float velocity, float pressure, float area, float dragCoff, float lift, float aspectR)
    {
        float q = velocity * 0.6125f * velocity * area;
        formDrag = q * dragCoff;
        liftInducedDrag = lift * lift / (q * MathF.PI * 0.9f * aspectR);
        return LiftInducedDrag + FormDrag;
    }

    /// <summary>Eases the rotation towards looking straight down, faster the slower the bird flies.</summary>
    public Quaternion getStallRotation(Quaternion curRot, float velocity)
    {
        Quaternion down = Aquila.Platform.Rotation.LookRotation(-Up, Forward);
        return Aquila.Platform.Rotation.Lerp(curRot, down, MathF.Abs(10f / (velocity * velocity)) * Dt);
    }
}

/// <summary>What a flapping creature adds: steering towards a bank and pitch, folding the wings and flapping.</summary>
public class CreatureFlightPhysics : FreeFlightPhysics
{
    public bool isFlapping;
    public bool wingsHaveFlappedInDownPosition;
    public float currentFlapTime;

    public CreatureFlightPhysics(PhysicsBody rb) : base(rb) { }

    public bool IsFlapping => isFlapping;

    /// <summary>Eases the attitude towards the given bank and pitch, keeping the heading.</summary>
    public void directionalInput(float bank, float pitch, float sensitivity)
    {
        var rb = rigidbody;
        Vector3 e = Aquila.Platform.Rotation.ToEuler(rb.Rotation);
        Quaternion target = Aquila.Platform.Rotation.Euler(pitch, e.Y, bank);
        rb.MoveRotation(Aquila.Platform.Rotation.Lerp(rb.Rotation, target, Dt * sensitivity));
    }

    /// <summary>Sets the wing exposures; folded wings roll towards the more folded side and pitch the nose to the flight path.</summary>
    public void wingFold(float left, float right)
    {
        var rb = rigidbody;
        setWingPosition(left, right);
        float speed = rb.Velocity.Length();
        rb.AddTorque(Vector3.Transform(Vector3.UnitZ, rb.Rotation) * (right - left) * speed / 15f);
        // From the stored exposures, so folded wings (0 stored as 0.01) keep a sliver of drag.
        rb.AngularDrag = leftWingExposure * rightWingExposure * 3f;
        if (!wingsOpen())
        {
            Quaternion target = rb.Rotation * Aquila.Platform.Rotation.AngleAxis(angleOfAttack, Vector3.UnitX);
            rb.Rotation = Aquila.Platform.Rotation.Lerp(rb.Rotation, target, speed / 15f * Dt);
        }
    }

    /// <summary>A timed two-beat flap: an up-beat at the start of the cycle and a down-beat near its end.</summary>
    public void flap(float minFlapTime, float regFlapTime, float flapStrength, float downBeatStrength, bool regFlap, bool quickFlap)
    {
        var rb = rigidbody;
        currentFlapTime += Dt;
        if (!regFlap || !wingsOpen()) return;
        if (!isFlapping || quickFlap && currentFlapTime > minFlapTime)
        {
            currentFlapTime = 0f;
            isFlapping = true;
            rb.AddForce(Vector3.Transform(Vector3.UnitY, rb.Rotation) * flapStrength);
        }
        if (currentFlapTime > regFlapTime * 0.9f && !wingsHaveFlappedInDownPosition)
        {
            rb.AddForce(Vector3.Transform(-Vector3.UnitY, rb.Rotation) * downBeatStrength);
            wingsHaveFlappedInDownPosition = true;
        }
        else if (currentFlapTime > regFlapTime)
        {
            isFlapping = false;
            wingsHaveFlappedInDownPosition = false;
        }
    }

    public void execute(object controller) { }
    public void thrust(float forceNewtons) { }
    public float getAOAForZeroLCOF() => 0f;
}
