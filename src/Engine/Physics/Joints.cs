using System.Numerics;
using Erasewise.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Erasewise.Engine;

/// <summary>
/// Base of joints. A joint holds this object's body to <see cref="connectedBody"/>, or to the world when
/// none is set. When the connected body is destroyed the joint lets go.
/// </summary>
public abstract class Joint2D : Behaviour
{
    private Rigidbody2D? connected;
    private bool collide;

    [NonSerialized] internal Joint? joint;
    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] private bool dirtyFlag = true;
    [NonSerialized] internal bool reported;
    [NonSerialized] internal PhysicsBody? builtA, builtB;

    /// <summary>The joint must be built again before the next step.</summary>
    internal bool dirty
    {
        get => dirtyFlag;
        set { dirtyFlag = value; if (value) PhysicsSystem.NoteChange(); }
    }

    public Rigidbody2D? connectedBody
    {
        get => connected ? connected : null;
        set
        {
            if (ReferenceEquals(connected, value)) return;
            connected = value;
            dirty = true;
            reported = false;
            OnConnectedChanged();
        }
    }

    /// <summary>Whether the two bodies still collide with each other.</summary>
    public bool enableCollision { get => collide; set { collide = value; dirty = true; } }

    /// <summary>The body this joint sits on.</summary>
    public Rigidbody2D? attachedRigidbody => GetComponent<Rigidbody2D>();

    internal bool ConnectedWasSet => connected is not null;
    internal virtual bool UsesConnectedBody => true;
    internal Rigidbody2D? ConnectedRaw => connected;

    private protected virtual void OnConnectedChanged() { }

    /// <summary>Creates the Aether joint between the two bodies (b is the ground body for the world).</summary>
    internal abstract Joint? Create(PhysicsWorld world, Rigidbody2D self, PhysicsBody a, PhysicsBody? b);

    internal override void InvokeEnable()
    {
        if (system != null || Owner is not { live: true }) return;
        PhysicsSystem.For(GameEngine.Require()).AddJoint(this);
    }

    internal override void InvokeDisable() => system?.RemoveJoint(this);
    internal override void InvokeDestroy() => system?.RemoveJoint(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        joint = null;
        system = null;
        dirty = true;
        reported = false;
        builtA = builtB = null;
    }

    internal static AVec A(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 N(AVec v) => new(v.X, v.Y);
}

/// <summary>A joint with an anchor on each body.</summary>
public abstract class AnchoredJoint2D : Joint2D
{
    private Vector2 anchorValue, connectedAnchorValue;

    /// <summary>Anchor in this object's local space.</summary>
    public Vector2 anchor { get => anchorValue; set { anchorValue = value; dirty = true; } }

    /// <summary>Anchor in the connected body's local space (world space without one).</summary>
    public Vector2 connectedAnchor { get => connectedAnchorValue; set { connectedAnchorValue = value; autoConfigureConnectedAnchor = false; dirty = true; } }

    /// <summary>When set, the connected anchor is put where this anchor stands at the moment the joint connects.</summary>
    public bool autoConfigureConnectedAnchor { get; set; } = true;

    private protected override void OnConnectedChanged() { }

    /// <summary>Local anchors for Aether (body-local, no scale), configuring the connected anchor when asked.</summary>
    private protected (AVec a, AVec b) Anchors(Rigidbody2D self, PhysicsBody a, PhysicsBody b, bool world)
    {
        var worldAnchor = self.transform.TransformPoint(new Vector3(anchorValue, 0));
        var wa = new AVec(worldAnchor.X, worldAnchor.Y);
        var la = a.Body.GetLocalPoint(wa);
        if (autoConfigureConnectedAnchor)
        {
            var lb = b.Body.GetLocalPoint(wa);
            connectedAnchorValue = world ? N(wa) : ConnectedLocal(lb);
            return (la, lb);
        }
        if (world) return (la, b.Body.GetLocalPoint(A(connectedAnchorValue)));
        var cb = connectedBody!;
        var w = cb.transform.TransformPoint(new Vector3(connectedAnchorValue, 0));
        return (la, b.Body.GetLocalPoint(new AVec(w.X, w.Y)));
    }

    private Vector2 ConnectedLocal(AVec bodyLocal)
    {
        var cb = connectedBody;
        if (cb == null) return N(bodyLocal);
        var world = cb.body!.Body.GetWorldPoint(bodyLocal);
        var l = cb.transform.InverseTransformPoint(new Vector3(world.X, world.Y, 0));
        return new Vector2(l.X, l.Y);
    }
}

/// <summary>Lets the two bodies turn about a shared point.</summary>
public sealed class HingeJoint2D : AnchoredJoint2D
{
    internal override Joint? Create(PhysicsWorld world, Rigidbody2D self, PhysicsBody a, PhysicsBody? b)
    {
        var other = b ?? world.GroundBody;
        var (la, lb) = Anchors(self, a, other, b == null);
        return new RevoluteJoint(a.Body, other.Body, la, lb, false) { CollideConnected = enableCollision };
    }
}

/// <summary>Holds the two bodies in their relative placement.</summary>
public sealed class FixedJoint2D : AnchoredJoint2D
{
    private float damping, frequencyValue;

    public float dampingRatio { get => damping; set { damping = value; dirty = true; } }

    /// <summary>Spring frequency; 0 holds rigidly.</summary>
    public float frequency { get => frequencyValue; set { frequencyValue = value; dirty = true; } }

    internal override Joint? Create(PhysicsWorld world, Rigidbody2D self, PhysicsBody a, PhysicsBody? b)
    {
        var other = b ?? world.GroundBody;
        var (la, lb) = Anchors(self, a, other, b == null);
        var j = new WeldJoint(a.Body, other.Body, la, lb, false) { CollideConnected = enableCollision, FrequencyHz = frequencyValue, DampingRatio = damping };
        return j;
    }
}

/// <summary>Pulls the body's anchor toward a world point with a spring.</summary>
public sealed class TargetJoint2D : Joint2D
{
    private Vector2 anchorValue, targetValue;
    private float maxForceValue = 1000f, frequencyValue = 5f, damping = 1f;
    // A target given through the property travels with copies (a template's joint keeps its target);
    // the default taken from the anchor's start is run-time state.
    private bool targetGiven;
    [NonSerialized] private bool targetSet;

    public Vector2 anchor { get => anchorValue; set { anchorValue = value; dirty = true; } }

    /// <summary>World point the anchor is pulled toward; defaults to where the anchor stood when the joint started.</summary>
    public Vector2 target
    {
        get => targetValue;
        set
        {
            targetValue = value;
            targetSet = true;
            targetGiven = true;
            if (joint is FixedMouseJoint m) { m.WorldAnchorB = A(value); m.BodyA.Awake = true; }
        }
    }

    public float maxForce { get => maxForceValue; set { maxForceValue = value; dirty = true; } }
    public float frequency { get => frequencyValue; set { frequencyValue = value; dirty = true; } }
    public float dampingRatio { get => damping; set { damping = value; dirty = true; } }

    internal override Joint? Create(PhysicsWorld world, Rigidbody2D self, PhysicsBody a, PhysicsBody? b)
    {
        var w = self.transform.TransformPoint(new Vector3(anchorValue, 0));
        if (!targetSet && !targetGiven) { targetValue = new Vector2(w.X, w.Y); targetSet = true; }
        return new FixedMouseJoint(a.Body, new AVec(w.X, w.Y))
        {
            WorldAnchorB = A(targetValue),
            MaxForce = maxForceValue,
            Frequency = frequencyValue,
            DampingRatio = damping,
        };
    }

    internal override bool UsesConnectedBody => false;

    protected internal override void OnCloned()
    {
        base.OnCloned();
        targetSet = false;
    }
}
