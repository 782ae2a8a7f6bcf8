/*
 * Starts small desktop hosts and checks what they do around the game loop. Each test creates its
 * own host, since the options differ and two of the tests look at what is left after the host is
 * disposed. The sound test accepts machines with or without an audio device and checks whichever
 * backend was chosen.
 */
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The desktop host's own duties: sound with or without a device, the screen size, saving on quit.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class HostTests : IDisposable
{
    /// <summary>
    /// Only the preferences test writes here, so Dispose has to allow for the folder never having
    /// been created.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-host-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Sound_goes_to_the_device_when_one_opens_and_is_kept_in_the_books_when_none_does()
    {
        using var host = new DesktopHost(new DesktopHostOptions { Width = 64, Height = 64, EnableAudio = true, FixedDeltaTime = 0.1f });
        var audio = host.Runtime.GetService<AudioSystem>();
        Assert.Equal(host.Audio.IsDeviceOpen, audio.Backend is RaylibAudioBackend);

        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        // 4410 samples at 44100 Hz last 0.1 s, exactly one fixed step, so after two steps the clip
        // has run out in either backend.
        source.Clip = AudioClip.Create("beep", new float[4410], 1, 44100);
        source.Play();
        host.Step(2);

        if (audio.Backend is SilentAudioBackend silent)
        {
            Assert.Equal(1, silent.StartCount("beep"));
            Assert.False(silent.IsPlaying("beep"));
        }
        else
        {
            Assert.Equal(0, ((RaylibAudioBackend)audio.Backend).PlayingCount);
        }
    }

    [Fact]
    public void The_window_size_is_the_screen_size_and_quitting_saves_the_preferences()
    {
        // The block ends before the files are read, so whatever the host writes on quitting or
        // disposal is on disk by then.
        using (var host = new DesktopHost(new DesktopHostOptions { Width = 90, Height = 160, EnableAudio = false, UserDataPath = _folder }))
        {
            host.Step();
            Assert.Equal(90, Screen.Width);
            Assert.Equal(160, Screen.Height);
            PlayerPrefs.SetInt("launches", 7);
            // Quit only raises ShouldStop; the test steps the host itself, so no loop is there to
            // act on it.
            host.Quit();
            Assert.True(host.ShouldStop);
        }

        var saved = Directory.GetFiles(_folder, "*.json", SearchOption.AllDirectories);
        Assert.Contains(saved, f => File.ReadAllText(f).Contains("launches", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_window_frees_the_textures_its_UI_drew()
    {
        // Declared outside the host's block so that the handle can be inspected after disposal.
        Texture2D? texture = null;
        using (var host = new DesktopHost(new DesktopHostOptions { Width = 64, Height = 64, EnableAudio = false, FixedDeltaTime = 0.1f }))
        {
            host.Runtime.Scenes.Register("Picture", _ =>
            {
                var canvas = RectTransform.Create("Canvas");
                canvas.GameObject.AddComponent<Canvas>();
                var picture = RectTransform.Create("Picture", canvas);
                picture.SizeDelta = new System.Numerics.Vector2(32f, 32f);
                // Too wide for the UI's shared atlas pages: it gets a GPU texture of its own.
                texture = new Texture2D(300, 2, "Picture");
                picture.GameObject.AddComponent<RawImage>().Texture = texture;
            });
            host.Runtime.Scenes.LoadScene("Picture");
            host.Step(2);
            Assert.Equal(1, host.Ui.GraphicsDrawn);
            // Proves that a GPU texture existed, without which the null check after disposal would
            // pass for nothing.
            Assert.NotNull(texture!.NativeHandle);
        }

        // A handle left behind would name a GPU texture of a context that no longer exists.
        Assert.Null(texture.NativeHandle);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
