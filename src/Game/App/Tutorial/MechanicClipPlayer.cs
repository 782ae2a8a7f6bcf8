using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Tutorial;

/// <summary>
/// Plays a <see cref="MechanicClip"/> into a texture, as a video player would: <see cref="Prepare"/> paints every
/// frame off the main thread and then reports <see cref="PrepareCompleted"/> (or <see cref="ErrorReceived"/> when
/// painting fails); <see cref="Play"/> loops the frames on the real clock, so a paused level does not stop it.
/// </summary>
public sealed class MechanicClipPlayer : Behaviour
{
    /// <summary>At most this many frames are painted at once.</summary>
    public const int PaintingThreads = 4;

    private CancellationTokenSource? _preparing;
    private byte[][]? _frames;
    private float _time;
    private int _shownFrame = -1;

    /// <summary>The clip to prepare and play; none makes <see cref="Prepare"/> report an error.</summary>
    public MechanicClip? clip;

    /// <summary>Where the frames go; made at the clip's size when it is prepared.</summary>
    public Texture2D? targetTexture;

    /// <summary>The picture that shows <see cref="targetTexture"/>.</summary>
    public RawImage? surface;

    /// <summary>Paints every frame of a clip; by default on a worker thread, one frame after another.</summary>
    public Func<MechanicClip, CancellationToken, Task<byte[][]>> FramePainter { get; set; } = PaintOnWorker;

    /// <summary>The clip's frames are painted and the first one is in the texture.</summary>
    public event Action? PrepareCompleted;

    /// <summary>The clip could not be prepared (the reason).</summary>
    public event Action<string>? ErrorReceived;

    public bool IsPreparing => _preparing is not null && _frames is null;

    public bool IsPrepared => _frames is not null;

    public bool IsPlaying { get; private set; }

    /// <summary>The frame in the texture now; -1 when none is.</summary>
    public int CurrentFrame => _shownFrame;

    /// <summary>Starts painting <see cref="clip"/>'s frames; an earlier preparation is dropped.</summary>
    public void Prepare()
    {
        CancelPreparation();
        _frames = null;
        IsPlaying = false;
        if (clip is null)
        {
            ErrorReceived?.Invoke("there is no clip to prepare");
            return;
        }

        var preparing = new CancellationTokenSource();
        _preparing = preparing;
        PrepareAsync(clip, preparing).Forget();
    }

    /// <summary>Loops the prepared frames from the first; nothing happens before the clip is prepared.</summary>
    public void Play()
    {
        if (_frames is null) return;
        IsPlaying = true;
        _time = 0f;
        ShowFrame(0);
    }

    /// <summary>Stops playing and lets the frames go (a preparation under way is dropped).</summary>
    public void Stop()
    {
        CancelPreparation();
        IsPlaying = false;
        _frames = null;
    }

    /// <summary>Clears the texture to transparent black, so the next clip never opens on this one's last frame.</summary>
    public void ClearTarget()
    {
        _shownFrame = -1;
        if (targetTexture is null || !targetTexture.IsAlive()) return;
        targetTexture.LoadRawTextureData(new byte[targetTexture.Width * targetTexture.Height * 4]);
        targetTexture.Apply();
    }

    protected override void Update()
    {
        if (!IsPlaying || _frames is not { Length: > 0 } frames || clip is null) return;
        _time += Time.UnscaledDeltaTime;
        ShowFrame((int)(_time * clip.FrameRate) % frames.Length);
    }

    protected override void OnDestroy()
    {
        CancelPreparation();
        if (targetTexture.IsAlive()) Destroy(targetTexture!);
    }

    private async Task PrepareAsync(MechanicClip prepared, CancellationTokenSource preparing)
    {
        byte[][] frames;
        try
        {
            frames = await FramePainter(prepared, preparing.Token);
        }
        catch (OperationCanceledException) when (preparing.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            if (!ReferenceEquals(_preparing, preparing)) return;
            _preparing = null;
            ErrorReceived?.Invoke(e.Message);
            return;
        }

        if (!ReferenceEquals(_preparing, preparing) || !this.IsAlive()) return;
        var size = prepared.Width * prepared.Height * 4;
        if (frames.Length != prepared.FrameCount || Array.Exists(frames, frame => frame is null || frame.Length != size))
        {
            _preparing = null;
            ErrorReceived?.Invoke($"the clip {prepared.Name} painted frames of the wrong count or size");
            return;
        }

        _frames = frames;
        if (targetTexture is null || !targetTexture.IsAlive() || targetTexture.Width != prepared.Width || targetTexture.Height != prepared.Height)
        {
            if (targetTexture.IsAlive()) Destroy(targetTexture!);
            targetTexture = new Texture2D(prepared.Width, prepared.Height, "clip:" + prepared.Name) { FilterMode = FilterMode.Bilinear };
        }

        if (surface is not null) surface.Texture = targetTexture;
        _shownFrame = -1;
        ShowFrame(0);
        PrepareCompleted?.Invoke();
    }

    private void ShowFrame(int index)
    {
        if (_frames is null || index == _shownFrame || targetTexture is null) return;
        _shownFrame = index;
        targetTexture.LoadRawTextureData(_frames[index]);
        targetTexture.Apply();
    }

    private void CancelPreparation()
    {
        if (_preparing is null) return;
        _preparing.Cancel();
        _preparing.Dispose();
        _preparing = null;
    }

    private static Task<byte[][]> PaintOnWorker(MechanicClip clip, CancellationToken token) => Task.Run(
        () =>
        {
            // Frames are painted apart from one another, a few at a time.
            var frames = new byte[clip.FrameCount][];
            Parallel.For(0, frames.Length, new ParallelOptions { CancellationToken = token, MaxDegreeOfParallelism = PaintingThreads }, i => frames[i] = clip.PaintFrame(i));
            return frames;
        },
        token);
}
