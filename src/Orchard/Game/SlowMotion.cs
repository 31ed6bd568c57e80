using System.Collections;
using Orchard.Engine;

namespace Orchard.Game;

/// <summary>
/// Owns the time scale and the physics step length of the gameplay scene. Outside slow motion every
/// physics step writes scale 1 and a 0.02 s step; during it the scale ramps by 0.002 per step up to
/// <see cref="slowDownTime"/> and the step shrinks with it, so the slowed physics stays smooth.
/// </summary>
public class SlowMotion : Behaviour
{
    public bool slowMo;
    public float slowDownTime = 0.4f;

    /// <summary>The slow-motion scale reached so far; kept across shots, so a later one starts at full slowness.</summary>
    public float slowDownIncrement;

    public bool useSlowMotion;

    public void CallSlowMotion()
    {
        slowMo = true;
        StartSequence(EndSlowMotion());
        if (Log.DebugEnabled) Log.Debug("SlowMotion " + slowMo);
    }

    private IEnumerator EndSlowMotion()
    {
        yield return new WaitForSeconds(1f);
        slowMo = false;
    }

    protected override void OnPhysicsStep()
    {
        if (slowMo)
        {
            if (slowDownIncrement < slowDownTime) slowDownIncrement += 0.002f;
            Time.TimeScale = slowDownIncrement;
            Time.FixedDeltaTime = Time.TimeScale * 0.001f;
        }
        else
        {
            Time.TimeScale = 1f;
            Time.FixedDeltaTime = 0.02f;
        }
    }
}
