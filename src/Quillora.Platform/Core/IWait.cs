namespace Quillora.Platform;

/// <summary>
/// Something a waiting routine can yield. The routine resumes, on the main thread between frames,
/// once <see cref="KeepWaiting"/> turns false. Polled once a frame.
/// </summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
