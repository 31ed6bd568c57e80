namespace Orchard.Engine.Tests.Storage;

/// <summary>A clock that moves only when a test moves it.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public static readonly DateTimeOffset Default = new(2026, 12, 23, 10, 0, 0, 123, TimeSpan.Zero);

    public ManualClock() : this(Default) { }

    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}
