namespace Platform;

/// <summary>An engine system that runs once per frame in its phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    void Step();
}
