using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Audio;
using Orchard.Engine.Physics;
using Orchard.Engine.Rendering;

namespace Orchard.Game;

/// <summary>
/// An apple on a person's head. Knocked down by an arrow it splashes, shows its reward, counts as a
/// target and bursts forward into its pieces; its root goes away 2 s later.
/// </summary>
public class Apple : Behaviour
{
    public SceneObject? blastParticle;

    /// <summary>The apple body: the sphere collider tagged "apple" and the pieces.</summary>
    public SceneObject appleObject = null!;

    public SceneObject? blastEffect;
    public SceneObject? ringEffect;
    public AudioClip? splashVfx;
    public AudioSource? audio;

    /// <summary>Coins this apple adds to the level's reward.</summary>
    public int currentReward = 20;

    /// <summary>Floating reward text.</summary>
    public BillboardText? scoreText;

    public Vector3 startingVelocity;
    public Collider? col;

    protected override void OnStart() => audio = GetComponent<AudioSource>();

    public void Blast()
    {
        if (splashVfx != null) audio?.PlayOneShot(splashVfx);
        if (scoreText != null)
        {
            scoreText.Object.SetActive(true);
            scoreText.Text = "+" + currentReward;
        }

        GameManager? game = GameManager._instance;
        if (game != null)
        {
            game.currentTarget += 1;
            game._hud.ShowPerfectObj();
            game.CheckTarget();
            game.CheckLastTarget();
            game.UpdateTargetText();
            game.levelReward += currentReward;
            if (Log.DebugEnabled) Log.Debug("Level reward " + game.levelReward);
        }

        SphereCollider? sphere = appleObject.GetComponent<SphereCollider>();
        if (sphere != null) sphere.Enabled = false;
        blastEffect?.SetActive(true);
        ringEffect?.SetActive(false);

        Vector3 burst = Transform.Forward * 100f;
        foreach (Rigidbody body in GetComponentsInChildren<Rigidbody>())
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.AddForce(burst, ForceMode.Impulse);
        }

        appleObject.Transform.SetParent(null);
        Invoke(DisableGameobject, 2f);
    }

    /// <summary>Takes the apple's own physics away so that it can fall as one piece with its person's push.</summary>
    public void DisableRigidBodies()
    {
        foreach (Rigidbody body in appleObject.GetComponentsInChildren<Rigidbody>()) Destroy(body);
    }

    public void DisableGameobject() => Object.SetActive(false);
}
