/*
 * Checks the person model: its joint tree, its poses, the states its triggers lead to, and its
 * looks. Tests of still poses build a rig without an animator and drive it through rig.Poser or
 * rig.Apply, so nothing else moves the joints. Tests of triggers build an animated rig, set a
 * trigger and step the host, because the state changes only as frames pass. Measurements are then
 * read from the joints' world positions and compared with the level metrics and body proportions.
 */
using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Animation;

namespace Orchard.Content.Tests.Models;

public class PersonTests
{
    /// <summary>
    /// Taken from the animation table, so a state added there is also covered by the blend test.
    /// </summary>
    private static readonly string[] AllStates = PersonAnimations.States.Select(s => s.Name).ToArray();

    /// <summary>
    /// A null look means the default one. Callers that use rig.Animator must leave animated on,
    /// while those that pose by hand turn it off.
    /// </summary>
    private static PersonRig Person(ModelWorld w, PersonLook? look = null, bool animated = true) =>
        PersonBuilder.Build(w.World, look ?? new PersonLook(), animated: animated);

    /// <summary>
    /// These paths are a contract with code that looks parts up by name: renaming a joint or moving
    /// it to another parent breaks the lookup.
    /// </summary>
    [Theory]
    [InlineData("Rig/Hips/Body/Neck/Head")]
    [InlineData("Rig/Hips/Body/Neck/Head/ApplePoseHead")]
    [InlineData("Rig/Hips/Body/ArmL/ForearmL/HandL/ApplePoseHandL")]
    [InlineData("Rig/Hips/Body/ArmR/ForearmR/HandR/ApplePoseHandR")]
    [InlineData("Rig/Hips/Body/ApplePoseShoulderL")]
    [InlineData("Rig/Hips/Body/ApplePoseShoulderR")]
    [InlineData("Rig/Hips/LegL/ShinL")]
    [InlineData("Rig/Hips/LegR/ShinR")]
    public void TheSceneBuilderFindsEveryPartByName(string path)
    {
        using var w = new ModelWorld();
        PersonRig rig = Person(w);
        Assert.NotNull(rig.Transform.Find(path));
    }

    [Fact]
    public void AStandingPersonHasTheLevelsHeadAndApplePoints()
    {
        using var w = new ModelWorld();
        PersonRig rig = Person(w, animated: false);
        rig.Transform.Position = new Vector3(3f, 1f, -2f);
        // The person is moved and turned so that the checks also prove the points follow the root,
        // not just that they are right at the origin.
        rig.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        rig.Apply(new PersonPose());

        var feet = new Vector3(3f, 1f, -2f);
        // Undoes the root's move and then its turn, giving a position relative to the feet with
        // the person facing +Z.
        Vector3 Local(Transform t) => Vector3.Transform(t.Position - feet, Quaternion.Inverse(rig.Transform.Rotation));
        Assert.Equal(PersonBuilder.HeadTag, rig.Head.Object.Tag);
        ModelWorld.AssertNear(new Vector3(0f, BodyMetrics.HeadCentreStanding, 0f), Local(rig.Head), 0.005f, "head centre");
        ModelWorld.AssertNear(new Vector3(0f, BodyMetrics.HeadCentreStanding + BodyMetrics.AppleAboveHead, 0f), Local(rig.ApplePoseHead), 0.005f, "apple on the head");
        // The person's right is +X, so the left shoulder below has the same height and the
        // opposite sign.
        ModelWorld.AssertNear(new Vector3(0.2f, BodyMetrics.BodyTopStanding + BodyMetrics.AppleRadius, 0f), Local(rig.ApplePoseShoulderR), 0.01f, "apple on the right shoulder");
        ModelWorld.AssertNear(new Vector3(-0.2f, BodyMetrics.BodyTopStanding + BodyMetrics.AppleRadius, 0f), Local(rig.ApplePoseShoulderL), 0.01f, "apple on the left shoulder");

        // The drawn head is the head sphere of the level metrics, and the figure is no taller than a person with hair.
        var (min, max) = ModelWorld.Bounds(rig.Head.Object);
        // The root stands at a height of 1, hence the extra 1 taken off. Hair may add up to 3 cm
        // above the head sphere.
        Assert.InRange(max.Y - BodyMetrics.HeadCentreStanding - 1f, BodyMetrics.HeadRadius - 0.001f, BodyMetrics.HeadRadius + 0.03f);
        // Despite their names, these are the low and high corners of the whole figure's box.
        var (all, top) = ModelWorld.Bounds(rig.Object);
        Assert.InRange(all.Y - 1f, -0.01f, 0.01f);
        Assert.InRange(top.Y - 1f, 1.77f, BodyMetrics.StandingHeight + 0.02f);
        // The head's lowest vertex must be more than 1.4 m above the feet.
        Assert.True(min.Y > 1f + 1.4f);

        // Breathing and swaying keep the apple where the levels put it.
        for (float p = 0f; p < 1f; p += 0.1f)
        {
            // The tolerance is 3 cm here, against 5 mm for the still pose, because the idle motion
            // moves the head a little.
            rig.Poser.Pose(PersonAnimations.Idle, p);
            ModelWorld.AssertNear(new Vector3(0f, BodyMetrics.HeadCentreStanding + BodyMetrics.AppleAboveHead, 0f), Local(rig.ApplePoseHead), 0.03f, $"idle apple at {p:0.0}");
        }
    }

    [Fact]
    public void TheSittingTriggerLowersTheHeadAndItsAppleByTheSittingDrop()
    {
        using var w = new ModelWorld();
        PersonRig rig = Person(w);
        rig.Animator!.SetTrigger("Sitting");
        // A full second of frames lets the change of pose finish before anything is measured.
        w.Host.StepSeconds(1.0);
        Assert.Equal(PersonAnimations.Sitting, rig.Animator.CurrentStateName);
        float head = BodyMetrics.HeadCentreStanding - BodyMetrics.SittingDrop;
        Assert.InRange(rig.Head.Position.Y, head - 0.01f, head + 0.01f);
        // The root is at the origin, so world Y is the height above the floor. The apple may sit
        // slightly lower than the exact sum, as the wider lower limit allows.
        Assert.InRange(rig.ApplePoseHead.Position.Y, head + BodyMetrics.AppleAboveHead - 0.015f, head + BodyMetrics.AppleAboveHead + 0.01f);
        // The head stays over the feet, as the level checks assume; the legs reach forward to the floor.
        Assert.InRange(rig.Head.Position.Z, -0.02f, 0.1f);
        Assert.InRange(LowestSole(rig), -0.03f, 0.04f);
    }

    /// <summary>
    /// The left hand entries have a negative X; height and reach forward are the same for both
    /// hands.
    /// </summary>
    public static TheoryData<string, string, Vector3> HeldApples => new()
    {
        // Where the level layout checks expect a held apple's centre (right hand; the left mirrors x).
        { PersonAnimations.Idle, "rightHand", new Vector3(0.4f, 0.95f, 0.15f) },
        { PersonAnimations.Walk, "leftHand", new Vector3(-0.4f, 0.95f, 0.15f) },
        { PersonAnimations.TPose, "rightHand", new Vector3(0.75f, 1.52f, 0f) },
        { PersonAnimations.Teeter, "leftHand", new Vector3(-0.75f, 1.52f, 0f) },
        { PersonAnimations.Hanging, "rightHand", new Vector3(0.25f, 2.15f, 0f) },
        { PersonAnimations.Sitting, "leftHand", new Vector3(-0.3f, 0.65f, 0.35f) },
    };

    [Theory]
    [MemberData(nameof(HeldApples))]
    public void AHeldAppleSitsWhereTheLevelLayoutExpectsIt(string state, string applePose, Vector3 expected)
    {
        using var w = new ModelWorld();
        PersonRig rig = Person(w, animated: false);
        // The hand must be set to hold before posing, since the pose evaluated afterwards decides
        // where the arm goes.
        rig.Poser.HoldFor(applePose);
        foreach (float phase in (float[])[0f, 0.3f, 0.7f])
        {
            rig.Poser.Pose(state, phase);
            ModelWorld.AssertNear(expected, rig.ApplePose(applePose).Position, 0.03f, $"{applePose} in {state} at {phase}");
            // It rests on top of the hand.
            Transform hand = applePose == "leftHand" ? rig.HandL : rig.HandR;
            // The offset is straight up in the world, so the apple must stay above the hand
            // however the wrist is turned.
            ModelWorld.AssertNear(hand.Position + new Vector3(0f, PersonProportions.AppleAboveHand, 0f), rig.ApplePose(applePose).Position, 1e-4f, "apple over the hand");
        }
    }

    [Fact]
    public void EveryStateAndEveryBlendKeepsTheLimbsJoinedAtTheirLengths()
    {
        using var w = new ModelWorld();
        PersonRig rig = Person(w, animated: false);
        // Only the right hand holds, so each state is checked with one holding arm and one free
        // arm.
        rig.Poser.HoldRight = true;
        (Transform A, Transform B, float Length)[] bones =
        [
            (rig.Hips, rig.Body, PersonProportions.WaistAboveHips),
            (rig.Body, rig.Joint(PersonJoint.Neck), PersonProportions.NeckHeight),
            (rig.Joint(PersonJoint.Neck), rig.Head, PersonProportions.HeadAboveNeck),
            (rig.Joint(PersonJoint.ArmL), rig.Joint(PersonJoint.ForearmL), PersonProportions.UpperArmLength),
            (rig.Joint(PersonJoint.ForearmL), rig.HandL, PersonProportions.ForearmLength),
            (rig.Joint(PersonJoint.ArmR), rig.Joint(PersonJoint.ForearmR), PersonProportions.UpperArmLength),
            (rig.Joint(PersonJoint.ForearmR), rig.HandR, PersonProportions.ForearmLength),
            (rig.Joint(PersonJoint.LegL), rig.Joint(PersonJoint.ShinL), PersonProportions.ThighLength),
            (rig.Joint(PersonJoint.LegR), rig.Joint(PersonJoint.ShinR), PersonProportions.ThighLength),
        ];
        // The three poses are made once and overwritten on each pass: Evaluate fills the pose it
        // is given, and Blend writes its result into mixed.
        var from = new PersonPose();
        var to = new PersonPose();
        var mixed = new PersonPose();
        float shoulderSpan = 2f * PersonProportions.ShoulderX;
        // The two loops take the states in both orders and also pair each state with itself.
        foreach (string a in AllStates)
        {
            foreach (string b in AllStates)
            {
                // One value serves as both phase and blend weight. At t = 0.25, a is at phase
                // 0.25, b at 0.75, and the blend is a quarter of the way. Steps of 0.25 are exact
                // in binary, so t does reach 1.
                for (float t = 0f; t <= 1f; t += 0.25f)
                {
                    rig.Poser.Evaluate(a, t, from);
                    rig.Poser.Evaluate(b, 1f - t, to);
                    mixed.Blend(from, to, t);
                    rig.Apply(mixed);
                    foreach (var (x, y, length) in bones)
                    {
                        // Blending joint positions, instead of rotations, would shorten a limb
                        // half way through, and this distance would show it.
                        float d = Vector3.Distance(x.Position, y.Position);
                        Assert.True(MathF.Abs(d - length) < 1e-3f, $"{x.Object.Name}–{y.Object.Name} is {d:0.0000} m in {a}→{b} at {t}");
                    }
                    float span = Vector3.Distance(rig.Joint(PersonJoint.ArmL).Position, rig.Joint(PersonJoint.ArmR).Position);
                    Assert.True(MathF.Abs(span - shoulderSpan) < 1e-3f, $"shoulders {span:0.000} m apart in {a}→{b}");
                    // The span alone would still be right if both shoulders drifted off together,
                    // so one of them is also tied to the neck.
                    Assert.True(Vector3.Distance(rig.Joint(PersonJoint.Neck).Position, rig.Joint(PersonJoint.ArmL).Position) < 0.3f, $"the left shoulder left the body in {a}→{b}");
                }
            }
        }
    }

    [Theory]
    [InlineData(PersonAnimations.Idle)]
    [InlineData(PersonAnimations.TPose)]
    [InlineData(PersonAnimations.Walk)]
    [InlineData(PersonAnimations.SlowWalk)]
    [InlineData(PersonAnimations.Fear)]
    [InlineData(PersonAnimations.HeadNod)]
    [InlineData(PersonAnimations.LookArround)]
    [InlineData(PersonAnimations.Sitting)]
    [InlineData(PersonAnimations.SitIdle)]
    [InlineData(PersonAnimations.Teeter)]
    public void FeetStayOnTheGroundThroughTheCycle(string state)
    {
        using var w = new ModelWorld();
        PersonRig rig = Person(w, animated: false);
        for (float p = 0f; p < 1f; p += 0.02f)
        {
            rig.Poser.Pose(state, p);
            float sole = LowestSole(rig);
            // Only the lower sole is checked, so the other foot is free to lift as it does in a
            // stride.
            Assert.True(sole is > -0.035f and < 0.045f, $"lowest sole at {sole:0.000} m in {state} at {p:0.00}");
        }
    }

    [Fact]
    public void RunningNeverPushesAFootIntoTheGround()
    {
        using var w = new ModelWorld();
        PersonRig rig = Person(w, animated: false);
        for (float p = 0f; p < 1f; p += 0.02f)
        {
            rig.Poser.Pose(PersonAnimations.Run, p);
            // There is no upper limit as in the walking test, because a runner may have both feet
            // off the ground.
            Assert.True(LowestSole(rig) > -0.035f, $"a sole sinks in at {p:0.00}");
        }
    }

    [Fact]
    public void DeathFallsBackwardsInAboutEightTenthsOfASecondAndStays()
    {
        // Steps of 0.05 s make the 18 frames below cover 0.9 s, a little longer than the fall.
        using var w = new ModelWorld(frameTime: 0.05);
        PersonRig rig = Person(w);
        rig.Transform.Rotation = Rotation.Euler(0f, 180f, 0f); // facing the archer
        // One step lets the animator pose the body before the starting height of the head is read.
        w.Host.Step();
        rig.Animator!.SetTrigger("death");
        float last = rig.Head.Position.Y;
        var heights = new List<float>();
        for (int frame = 0; frame < 18; frame++)
        {
            w.Host.Step();
            heights.Add(rig.Head.Position.Y);
            // Each height is compared with the one before, with 2 mm of slack, so a bounce fails
            // even if the head ends up low enough.
            Assert.True(heights[^1] <= last + 2e-3f, $"the head rose at frame {frame}: {string.Join(", ", heights)}");
            last = heights[^1];
        }
        // Index 9 is the tenth step, 0.5 s after the trigger.
        Assert.InRange(heights[9], 0.6f, 1.45f); // half way through, half way down
        Assert.True(rig.Head.Position.Y < 0.35f, $"head at {rig.Head.Position.Y:0.00} m after the fall");
        // After the half turn the person faces -Z, so falling backwards carries the head towards
        // +Z.
        Assert.True(rig.Head.Position.Z > 1.2f, $"fell towards {rig.Head.Position.Z:0.00} instead of backwards");

        // Both triggers are set and given a second to act, yet the state must remain Death and the
        // head must stay down.
        rig.Animator.SetTrigger("idle");
        rig.Animator.SetTrigger("walk");
        w.Host.StepSeconds(1.0);
        Assert.Equal(PersonAnimations.Death, rig.Animator.CurrentStateName);
        Assert.True(rig.Head.Position.Y < 0.35f);
    }

    public static TheoryData<string, string> TriggerTable()
    {
        var data = new TheoryData<string, string>();
        // The cases come from the animator's own table, so a new trigger is tested without a
        // change here.
        foreach (var (trigger, state) in PersonAnimations.Triggers) data.Add(trigger, state);
        return data;
    }

    [Theory]
    [MemberData(nameof(TriggerTable))]
    public void EveryTriggerTheGameSetsLeadsToItsStateFromAnyLivingState(string trigger, string state)
    {
        using var w = new ModelWorld(frameTime: 0.1);
        PersonRig rig = Person(w);
        // Death is final, so its own trigger is never used there.
        string[] froms = state == PersonAnimations.Death
            ? [PersonAnimations.Walk, PersonAnimations.Sitting, PersonAnimations.Hanging]
            : [PersonAnimations.Walk, PersonAnimations.Sitting, PersonAnimations.Hanging, state];
        // Starting from the target state too checks that a trigger is used up even when there is
        // nowhere to go.
        foreach (string from in froms)
        {
            // One rig serves all the starts, so Play must put it in the wanted state whatever the
            // last round left, which for the death trigger is Death itself.
            rig.Animator!.Play(from, 0.3f);
            w.Host.Step();
            rig.Animator.SetTrigger(trigger);
            w.Host.Step();
            // The change must show after a single step, not only once a blend has finished.
            Assert.Equal(state, rig.Animator.CurrentStateName);
            w.Host.StepFrames(3);
            // A trigger left set could fire later and pull the person out of another state.
            Assert.False(rig.Animator.IsTriggerSet(trigger), $"'{trigger}' left set after reaching {state} from {from}");
        }
    }

    [Fact]
    public void TheSameTriggersGiveTheSamePosesFrameByFrame()
    {
        // Each run builds its own world and random source, so no state carries over from the first
        // run to the second.
        float[] Run()
        {
            using var w = new ModelWorld();
            PersonRig rig = Person(w, PersonLook.Random(new GameRandom(7)));
            var values = new List<float>();
            string[] script = ["walk", "Teeter", "fear", "Sitting", "sitIdle", "lookArround", "death"];
            for (int frame = 0; frame < 420; frame++)
            {
                // Triggers fire at frames 10, 70 and so on up to 370. At frame 130 the remainder
                // is 10 and the quotient 2, which picks "fear". Death comes last because nothing
                // after it would take effect.
                if (frame % 60 == 10) rig.Animator!.SetTrigger(script[frame / 60]);
                w.Host.Step();
                foreach (PersonJoint j in Enum.GetValues<PersonJoint>())
                {
                    Quaternion q = rig.Joint(j).LocalRotation;
                    Vector3 p = rig.Joint(j).LocalPosition;
                    // Seven numbers are stored for each joint in each frame, so a difference
                    // anywhere in the skeleton shows up.
                    values.AddRange([q.X, q.Y, q.Z, q.W, p.X, p.Y, p.Z]);
                }
            }
            return values.ToArray();
        }
        float[] first = Run(), second = Run();
        // The values must match exactly, with no tolerance: the same steps have to give the same
        // numbers.
        Assert.Equal(first, second);
        // Two runs of zeros would also match, so this makes sure that something was recorded.
        Assert.Contains(first, v => v != 0f);
        Assert.DoesNotContain(first, v => !float.IsFinite(v));
    }

    [Fact]
    public void ACrowdFromOneSeedIsVariedAndRepeatable()
    {
        PersonLook[] Crowd(ulong seed)
        {
            var random = new GameRandom(seed);
            // The whole crowd draws from one random source, which moves on with each person; a new
            // source per person would make them identical.
            return Enumerable.Range(0, 16).Select(_ => PersonLook.Random(random)).ToArray();
        }
        PersonLook[] crowd = Crowd(42);
        // The second crowd consists of newly made looks, so this also depends on PersonLook
        // comparing by value.
        Assert.Equal(crowd, Crowd(42));
        Assert.NotEqual(crowd, Crowd(43));
        Assert.True(crowd.Select(l => l.Shirt).Distinct().Count() >= 6);
        Assert.True(crowd.Select(l => l.Skin).Distinct().Count() >= 3);
        Assert.True(crowd.Select(l => l.HairStyle).Distinct().Count() >= 3);

        // A null leaves that part of the look as it was, so the legs and skin still come from the
        // first person.
        PersonLook outfit = crowd[0].WithOutfit(Color.Red, null, null, Color.Black);
        Assert.Equal((Color.Red, crowd[0].Legs, crowd[0].Skin, Color.Black), (outfit.Shirt, outfit.Legs, outfit.Skin, outfit.Hair));
    }

    [Fact]
    public void PeopleWhoLookAlikeShareTheirMeshesAndMaterials()
    {
        using var w = new ModelWorld();
        var look = new PersonLook();
        PersonRig a = Person(w, look);
        // The count is taken after the first build, when the cache holds what this look needs; the
        // second build must add nothing to it.
        int meshes = ModelCache.Of(w.World).MeshCount;
        PersonRig b = Person(w, look);
        Assert.Equal(meshes, ModelCache.Of(w.World).MeshCount);
        var drawn = a.Object.GetComponentsInChildren<Orchard.Engine.Rendering.MeshRenderer>();
        Assert.InRange(drawn.Length, 8, 12);
        // The renderers of both people are pooled, and a single material must remain after
        // duplicates are dropped.
        Assert.Single(drawn.Select(r => r.Material).Concat(b.Object.GetComponentsInChildren<Orchard.Engine.Rendering.MeshRenderer>().Select(r => r.Material)).Distinct());
    }

    /// <summary>The height of the lower of the two soles (the middle of the shoe's bottom).</summary>
    private static float LowestSole(PersonRig rig)
    {
        // The point is in the shin's own frame: one shin length down from the knee and 5 cm
        // forward, so it follows the bend of the leg.
        var sole = new Vector3(0f, -PersonProportions.ShinLength, 0.05f);
        // The root's height is taken off, so zero means level with the ground the person stands
        // on, and a negative value means sunk into it.
        return MathF.Min(rig.Joint(PersonJoint.ShinL).TransformPoint(sole).Y, rig.Joint(PersonJoint.ShinR).TransformPoint(sole).Y) - rig.Transform.Position.Y;
    }
}
