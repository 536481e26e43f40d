using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Replays;

/// <summary>
/// Records what the host samples each frame, whoever produced it (a person, a bot, a script), and the hash of
/// each second that the <see cref="DeterminismLog"/> it is given takes. A write that fails is reported once and recording stops;
/// the game goes on.
/// </summary>
public sealed class ReplayRecorder : IFrameObserver, IDisposable
{
    private readonly ReplayWriter _writer;
    private readonly DeterminismLog _hashes;
    private readonly GameLog? _log;
    private readonly string _what;

    public ReplayRecorder(Stream output, ReplayHeader header, DeterminismLog hashes, GameLog? log = null, string what = "the replay")
    {
        _writer = new ReplayWriter(output, header);
        _hashes = hashes ?? throw new ArgumentNullException(nameof(hashes));
        _log = log;
        _what = what;
        _hashes.SecondHashed += OnSecondHashed;
    }

    public bool Failed { get; private set; }

    public int FramesRecorded => _writer.FramesWritten;

    /// <summary>True once the recording reached the longest a replay holds and was ended there.</summary>
    public bool Capped { get; private set; }

    public void InputSampled(GameHost host, float realDeltaSeconds)
    {
        if (Failed || Capped) return;
        if (_writer.FramesWritten >= ReplayFormat.MaxFrames)
        {
            Cap();
            return;
        }

        var input = host.Input;
        var frame = new ReplayFrame(realDeltaSeconds, input.PointerHeld, input.PointerPosition, input.HeldKeyMask, host.Screen.Width, host.Screen.Height,
            input.LeftStick, input.HeldPadButtonMask);
        try
        {
            _writer.WriteFrame(frame);
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Stop(e);
        }
    }

    public void FrameEnded(GameHost host)
    {
    }

    /// <summary>Writes the end mark and closes the file.</summary>
    public void Finish()
    {
        _hashes.SecondHashed -= OnSecondHashed;
        try
        {
            if (!Failed && !Capped) _writer.Finish();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Stop(e);
        }
        finally
        {
            CloseQuietly();
        }
    }

    public void Dispose() => Finish();

    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException;

    private void OnSecondHashed(int second, ulong hash)
    {
        if (Failed || Capped) return;
        if (second > ReplayFormat.MaxSeconds)
        {
            Cap();
            return;
        }

        // Each second goes to the file, so a run that dies leaves a replay up to its last second.
        try
        {
            _writer.WriteSecondHash(second, hash);
            _writer.Flush();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Stop(e);
        }
    }

    // After a failed write, closing can fail the same way; the warning has been given.
    private void CloseQuietly()
    {
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            if (!Failed) Stop(e);
        }
    }

    // A replay longer than this would be refused: the file ends here, whole, and plays up to this point.
    private void Cap()
    {
        try
        {
            _writer.Finish();
            Capped = true;
            _log?.Warning($"Recording {_what} ended at six hours of play, the most a replay holds; the run goes on unrecorded.");
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Stop(e);
        }
    }

    private void Stop(Exception e)
    {
        Failed = true;
        _log?.Warning($"Recording {_what} stopped: {e.Message}");
    }
}
