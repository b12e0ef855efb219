namespace RummyNine.Engine;

/// <summary>Posts continuations to the scene's queue, so an <c>await</c> in game code resumes on the scene thread.</summary>
public sealed class SceneSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Synchronous sends to the scene thread would block the sender.");

    public override SynchronizationContext CreateCopy() => this;
}
