/*
 * Keeps the body's settings on the component and mirrors them into a PhysicsBody while one is
 * attached. Setters such as velocity and linearDamping store the value and push it only when there
 * is a body; ConfigureBody applies the stored values to a new one. InvokeEnable hands the
 * component to PhysicsSystem, and disabling or destroying it asks that system to take it out.
 * Angles are degrees here and radians in Aether. Mass changes only raise massDirty, leaving the
 * calculation to the system.
 */
using System.Numerics;
using Erasewise.Engine.Physics;

namespace Erasewise.Engine;

/// <summary>
/// A physics body: static, kinematic or dynamic. Colliders on this object and on children without a
/// body of their own belong to it. Disabling the component takes the body out of the simulation.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D type = RigidbodyType2D.Dynamic;
    private RigidbodyConstraints2D constraintsValue;
    private float gravityScaleValue = 1f;
    private float massValue = 1f;
    private bool autoMass;
    private float drag, angularDragValue = 0.05f;
    /// <summary>
    /// Last assigned velocity, or the one OnCloned took over. While a body exists the property
    /// reads the body instead, so this can differ from the current motion.
    /// </summary>
    private Vector2 velocityValue;
    private float angularVelocityValue;

    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] private bool massDirtyFlag = true;
    [NonSerialized] internal Vector2 syncedPosition;
    [NonSerialized] internal float syncedRotation;
    [NonSerialized] internal Vector2 frozenPosition;
    [NonSerialized] internal int slot;
    [NonSerialized] internal long syncedStamp = -1;

    /// <summary>The mass must be worked out again before the next step.</summary>
    internal bool massDirty
    {
        get => massDirtyFlag;
        set { massDirtyFlag = value; if (value) PhysicsSystem.NoteChange(); }
    }

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            if (body != null)
            {
                // Uses EffectiveKind rather than the new value, because a dynamic body with
                // FreezeAll has to be solved as kinematic.
                body.Kind = EffectiveKind;
                // Clears the motion left in the body but not velocityValue. Switching back to
                // dynamic does not bring that stored velocity back; only ConfigureBody applies it.
                if (value == RigidbodyType2D.Static) { body.Velocity = Vector2.Zero; body.Body.AngularVelocity = 0; }
                massDirty = true;
                system?.MarkJointsDirty();
            }
        }
    }

    public bool isKinematic
    {
        get => type == RigidbodyType2D.Kinematic;
        // Assigning false gives Dynamic whatever the type was, so a static body becomes movable.
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public RigidbodyConstraints2D constraints
    {
        get => constraintsValue;
        set
        {
            if (constraintsValue == value) return;
            constraintsValue = value;
            if (body != null)
            {
                frozenPosition = body.Position;
                ApplyConstraints();
            }
        }
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints2D.FreezeRotation) != 0;
        // Changes the rotation bit alone, so position freezes survive, and goes through the
        // constraints setter so that the body is updated too.
        set => constraints = value ? constraintsValue | RigidbodyConstraints2D.FreezeRotation : constraintsValue & ~RigidbodyConstraints2D.FreezeRotation;
    }

    public float gravityScale
    {
        get => gravityScaleValue;
        // Aether's own gravity acts only at a scale of exactly 1. Any other scale, 0 included,
        // makes Aether ignore gravity for this body.
        set { gravityScaleValue = value; if (body != null) body.Body.IgnoreGravity = value != 1f; }
    }

    /// <summary>Mass of the body; with <see cref="useAutoMass"/> it comes from the colliders' density and area.</summary>
    public float mass
    {
        // The automatic mass exists only on the body; without one the assigned mass is returned
        // even when useAutoMass is on.
        get => autoMass && body != null ? body.Body.Mass : massValue;
        set
        {
            // Written as a negated test so NaN fails as well. A rejected value leaves the previous
            // mass in place.
            if (!(value > 0) || !float.IsFinite(value)) { Log.Error($"Rigidbody2D on {name}: mass {value} must be positive"); return; }
            massValue = value;
            MarkMassDirty();
        }
    }

    public bool useAutoMass
    {
        get => autoMass;
        set { autoMass = value; MarkMassDirty(); }
    }

    public float linearDamping { get => drag; set { drag = value; if (body != null) body.Body.LinearDamping = value; } }
    public float angularDamping { get => angularDragValue; set { angularDragValue = value; if (body != null) body.Body.AngularDamping = value; } }

    public Vector2 velocity
    {
        get => body != null ? body.Velocity : velocityValue;
        set
        {
            velocityValue = value;
            if (body != null && type != RigidbodyType2D.Static) body.Velocity = value;
        }
    }

    public Vector2 linearVelocity { get => velocity; set => velocity = value; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body != null ? body.Body.AngularVelocity * 180f / MathF.PI : angularVelocityValue;
        set
        {
            angularVelocityValue = value;
            // A static or rotation-frozen body keeps its spin unchanged, yet the value stays
            // stored and ConfigureBody may use it later.
            if (body != null && type != RigidbodyType2D.Static && !freezeRotation)
            {
                body.Body.AngularVelocity = value * MathF.PI / 180f;
                // Only a non-zero spin wakes the body, so assigning zero lets a sleeping one stay
                // asleep.
                if (value != 0) body.Body.Awake = true;
            }
        }
    }

    /// <summary>World position of the body.</summary>
    public Vector2 position
    {
        get => body != null ? body.Position : new Vector2(transform.position.X, transform.position.Y);
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value, p.Z);
            // The getter prefers the body over the transform, so the move is handed to the system
            // at once instead of waiting for a step. Without a system only the transform changes.
            system?.SyncBody(this);
        }
    }

    /// <summary>Rotation in degrees.</summary>
    public float rotation
    {
        get => body != null ? body.Angle * 180f / MathF.PI : transform.rotationZ;
        set { transform.rotationZ = value; system?.SyncBody(this); }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) { Log.Error($"Rigidbody2D on {name}: force {force} is not finite"); return; }
        if (body == null || type != RigidbodyType2D.Dynamic) return;
        // Mass has to be settled first, because an impulse changes velocity by impulse divided by
        // mass at once. An impulse of 10 on a mass of 2 adds 5 units per second, but would add 10
        // if an outdated mass of 1 were still set.
        system?.SyncMass(this);
        var f = new nkast.Aether.Physics2D.Common.Vector2(force.X, force.Y);
        if (mode == ForceMode2D.Impulse) body.Body.ApplyLinearImpulse(f);
        else body.Body.ApplyForce(f);
        body.Body.Awake = true;
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || type != RigidbodyType2D.Dynamic || !float.IsFinite(torque)) return;
        if (mode == ForceMode2D.Impulse) body.Body.ApplyAngularImpulse(torque * MathF.PI / 180f);
        else body.Body.ApplyTorque(torque);
        body.Body.Awake = true;
    }

    /// <summary>Moves a kinematic body to a point over the next step.</summary>
    public void MovePosition(Vector2 target)
    {
        if (body == null) { position = target; return; }
        float dt = Time.fixedDeltaTime > 0 ? Time.fixedDeltaTime : 0.02f;
        // Picks the velocity that covers the gap in one step: a target 0.1 units away with a step
        // of 0.02 s gives 5 units per second. Other body types jump straight to the target.
        if (type == RigidbodyType2D.Kinematic) body.Velocity = (target - body.Position) / dt;
        else position = target;
    }

    public void WakeUp() { if (body != null && type != RigidbodyType2D.Static) body.Body.Awake = true; }
    public void Sleep() { if (body != null && type != RigidbodyType2D.Static) body.Body.Awake = false; }
    public bool IsAwake() => body != null && body.Body.Awake;
    /// <summary>
    /// Having no body counts as sleeping, which keeps this the exact opposite of IsAwake.
    /// </summary>
    public bool IsSleeping() => body == null || !body.Body.Awake;

    public bool simulated { get => enabled; set => enabled = value; }

    internal void MarkMassDirty() => massDirty = true;

    /// <summary>What Aether sees: a dynamic body frozen in place is solved as kinematic.</summary>
    internal BodyKind EffectiveKind => type switch
    {
        RigidbodyType2D.Static => BodyKind.Static,
        RigidbodyType2D.Kinematic => BodyKind.Kinematic,
        _ => (constraintsValue & RigidbodyConstraints2D.FreezeAll) == RigidbodyConstraints2D.FreezeAll ? BodyKind.Kinematic : BodyKind.Dynamic,
    };

    internal void ApplyConstraints()
    {
        if (body == null) return;
        body.Body.FixedRotation = (constraintsValue & RigidbodyConstraints2D.FreezeRotation) != 0;
        var kind = EffectiveKind;
        if (body.Kind != kind)
        {
            body.Kind = kind;
            // A kinematic body keeps moving at its last velocity, so a dynamic body that has just
            // been frozen must be stopped here. One whose own type is kinematic keeps its
            // velocity, since that is what drives it.
            if (kind == BodyKind.Kinematic && type == RigidbodyType2D.Dynamic) { body.Velocity = Vector2.Zero; body.Body.AngularVelocity = 0; }
            massDirty = true;
        }
        if ((constraintsValue & RigidbodyConstraints2D.FreezeRotation) != 0) body.Body.AngularVelocity = 0;
    }

    /// <summary>Applies the settings kept on the component to a new simulation body.</summary>
    internal void ConfigureBody()
    {
        if (body == null) return;
        body.Body.IgnoreGravity = gravityScaleValue != 1f;
        body.Body.LinearDamping = drag;
        body.Body.AngularDamping = angularDragValue;
        body.Body.SleepingAllowed = true;
        ApplyConstraints();
        if (type != RigidbodyType2D.Static)
        {
            if (velocityValue != Vector2.Zero) body.Velocity = velocityValue;
            // Converts the stored degrees to radians, so 90 becomes about 1.57. A rotation-frozen
            // body is skipped, or it would start out spinning.
            if (angularVelocityValue != 0 && !freezeRotation) body.Body.AngularVelocity = angularVelocityValue * MathF.PI / 180f;
        }
        frozenPosition = body.Position;
        massDirty = true;
    }

    internal float MassSetting => massValue;

    internal override void InvokeEnable()
    {
        // A non-null system means the body is already registered, so enabling again does not add
        // it twice.
        if (system != null || Owner is not { live: true }) return;
        PhysicsSystem.For(GameEngine.Require()).AddBody(this);
    }

    internal override void InvokeDisable() => system?.RemoveBody(this);
    internal override void InvokeDestroy() => system?.RemoveBody(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // A copy starts with the original's motion.
        if (body != null) { velocityValue = body.Velocity; angularVelocityValue = body.Body.AngularVelocity * 180f / MathF.PI; }
        // On a copy these references still point at the source's body, so its motion is read above
        // before they are dropped. Keeping them would let the copy steer the source's body, and
        // InvokeEnable would return early without adding a body for the copy.
        body = null;
        system = null;
        massDirty = true;
        syncedStamp = -1;
    }
}
