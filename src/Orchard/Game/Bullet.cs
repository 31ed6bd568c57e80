using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Physics;

namespace Orchard.Game;

/// <summary>
/// The arrow: pushes itself forward every frame, sticks in walls and decides the shot on its first
/// tagged contact. A person's head or body fails the level, an apple is knocked down, a character
/// tagged "Ai" dies without failing the level. Only a flying arrow scores, and only once.
/// </summary>
public class Bullet : Behaviour
{
    /// <summary>Every layer but 8.</summary>
    internal const int RayMask = -257;

    /// <summary>How far ahead the arrow looks for a wall.</summary>
    internal const float WallLookAhead = 1.5f;

    public Rigidbody? _rigidbody;
    public ActionCamera? actionCamera;
    public SceneObject? mainCamera;

    /// <summary>The arrow can still score.</summary>
    public bool isAlive = true;

    /// <summary>Forward force added every frame; 0 once stuck in a wall.</summary>
    public float speed = 5f;

    /// <summary>Trail shown on a slow-motion shot.</summary>
    public SceneObject? rayParticle;

    protected override void OnActivate() => isAlive = true;

    protected override void OnStart()
    {
        _rigidbody = GetComponent<Rigidbody>();
        actionCamera = World.FindObjectOfType<ActionCamera>();
        mainCamera = World.FindWithTag("MainCamera");
        isAlive = true;
    }

    protected override void OnFrame()
    {
        // Pushed once per rendered frame, so the thrust depends on the frame rate, as it always has.
        _rigidbody?.AddRelativeForce(new Vector3(0f, 0f, speed), ForceMode.Force);

        if (World.Physics.Raycast(Transform.Position, Transform.Forward, out RaycastHit hit, WallLookAhead, RayMask)
            && hit.Collider.CompareTag("wall") && isAlive)
        {
            Stick();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        SceneObject other = collision.Object;
        if (other.CompareTag("wall"))
        {
            if (!isAlive) return;
            Stick();
            MakeTrigger();
            return;
        }
        if (!isAlive) return;

        if (other.CompareTag("Ai"))
        {
            isAlive = false;
            other.GetComponent<AiCharacter>()?.DieCharacter();
        }
        else if (other.CompareTag("head") || other.CompareTag("body"))
        {
            isAlive = false;
            MakeTrigger();
            // Stuck in the body part it hit: no more thrust, and a body that follows its parent
            // instead of flying on under its own push.
            Stick();
            Transform.SetParent(other.Transform);
            GameManager._instance?.LevelFailed();
            other.GetComponentInParent<AiCharacter>()?.DieCharacter();
        }
        else if (other.CompareTag("apple"))
        {
            isAlive = false;
            other.GetComponentInParent<Apple>()?.Blast();
            SetSpin(false);
            // Neither another arrow nor the aim ray may take it for an apple again.
            other.Tag = "Untagged";
            Destroy(Object);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info(other.Object.Tag);
        if (other.CompareTag("Ai")) other.GetComponent<AiCharacter>()?.DieCharacter();
    }

    private void Stick()
    {
        isAlive = false;
        if (_rigidbody != null)
        {
            _rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
            _rigidbody.IsKinematic = true;
        }
        speed = 0f;
        SetSpin(false);
    }

    private void MakeTrigger()
    {
        BoxCollider? box = GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = true;
    }

    private void SetSpin(bool on)
    {
        ObjectRotation? spin = GetComponentInChildren<ObjectRotation>(includeInactive: true);
        if (spin != null) spin.Enabled = on;
    }
}
