using Engine;

namespace Tessara;

public static partial class HttpHelper
{
    /// <summary>
    /// Waits for a request and aborts it when its progress stalls for longer than <see cref="timeout"/> seconds of
    /// real time, so a server that stops sending cannot hold a download for ever. Real time keeps running whatever
    /// the game's time scale. Checked once per frame by the routine that waits on it.
    /// </summary>
    public sealed class TimeCheckableWebOperation : CustomYieldInstruction
    {
        private readonly float _timeout;
        private float preTime;
        private float preProgress;
        private long preBytes;
        private readonly WebRequestOperation inner;

        /// <summary>Starts watching <paramref name="operation"/> from now.</summary>
        public TimeCheckableWebOperation(WebRequestOperation operation, float timeout)
        {
            inner = operation;
            _timeout = timeout;
            preTime = Time.realtimeSinceStartup;
            preProgress = operation.progress;
            preBytes = operation.downloadedBytes;
        }

        /// <summary>The seconds of real time that progress may stall.</summary>
        public float timeout => _timeout;

        /// <inheritdoc />
        public override bool keepWaiting
        {
            get
            {
                if (!inner.isDone)
                {
                    float now = Time.realtimeSinceStartup;
                    float progress = inner.progress;
                    long bytes = inner.downloadedBytes;
                    // Bytes count as progress too: a body of unknown length has no share to watch.
                    if (progress != preProgress || bytes != preBytes) preTime = now;
                    else if (now - preTime > _timeout) inner.Abort();
                    preProgress = progress;
                    preBytes = bytes;
                }
                return !inner.isDone;
            }
        }
    }
}
