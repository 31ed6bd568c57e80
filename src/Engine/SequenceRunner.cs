using System.Collections;

namespace Orchard.Engine;

/// <summary>Owns the waiting timed sequences and resumes them at their points of the frame.</summary>
internal sealed class SequenceRunner
{
    private readonly World _world;
    private List<Sequence> _waiting = new();
    private List<Sequence> _spare = new();
    private List<Sequence> _physics = new();
    private List<Sequence> _physicsSpare = new();

    public SequenceRunner(World world) => _world = world;

    public int WaitingCount => _waiting.Count + _physics.Count;

    public Sequence Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.Object.IsLiveAndActive)
            throw new InvalidOperationException($"Cannot start a sequence on {owner}: its object is inactive or destroyed.");
        var seq = new Sequence(owner, routine);
        (owner.Sequences ??= new List<Sequence>()).Add(seq);
        seq.Advance(_world);
        return seq;
    }

    public void Enqueue(Sequence seq)
    {
        if (seq.Kind == Sequence.WaitKind.Physics) _physics.Add(seq);
        else _waiting.Add(seq);
    }

    /// <summary>Frame step 7: resumes every sequence whose wait is over; those that wait again go back in the queue.</summary>
    public void ResumeFrame()
    {
        if (_waiting.Count == 0) return;
        (_waiting, _spare) = (_spare, _waiting);
        _waiting.Clear();
        for (int i = 0; i < _spare.Count; i++)
        {
            Sequence seq = _spare[i];
            if (seq.State != SequenceState.Running) continue;
            if (seq.ReadyThisFrame(_world))
            {
                if (seq.State == SequenceState.Running) seq.Advance(_world);
            }
            else if (seq.State == SequenceState.Running)
            {
                _waiting.Add(seq);
            }
        }
        _spare.Clear();
    }

    /// <summary>After a physics step's contact hooks: resumes the sequences that waited for it.</summary>
    public void ResumePhysics()
    {
        if (_physics.Count == 0) return;
        (_physics, _physicsSpare) = (_physicsSpare, _physics);
        _physics.Clear();
        for (int i = 0; i < _physicsSpare.Count; i++)
        {
            Sequence seq = _physicsSpare[i];
            if (seq.State == SequenceState.Running) seq.Advance(_world);
        }
        _physicsSpare.Clear();
    }
}
