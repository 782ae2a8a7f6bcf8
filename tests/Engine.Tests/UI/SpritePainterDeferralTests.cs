/*
 * Checks when SpritePainter strokes are run and which strokes a texture ends up showing. Fill,
 * CopyFrom and Stamp queue work on a painter, ToTexture fixes the picture, and the first pixel
 * read or edit makes the strokes run. The tests tell queued from painted through IsPainted,
 * through pixels where a late stroke would show, and through a counter inside a colour function.
 * Two of them read one picture from several threads, where the painting must happen once and be
 * seen whole.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.UI;

/// <summary>
/// A painter's strokes run when the picture's pixels are first read: what a texture shows is what the painter held
/// when the texture was made, whatever is painted on the painter or on a stamped picture's source afterwards.
/// </summary>
public sealed class SpritePainterDeferralTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    /// <summary>
    /// Pixels are sampled at their centres, so pixel (8, 8) lies at (8.5, 8.5), about 0.7 from a
    /// disc centred on (8, 8) and well within its radius of 4.
    /// </summary>
    private static float Disc(Vector2 p, float x, float y) => SpritePainter.Circle(p, new Vector2(x, y), 4f);

    private static Color Pixel(Texture2D texture, int x, int y) => texture.GetPixel(x, y);

    [Fact]
    public void A_texture_is_painted_when_its_pixels_are_first_read_and_shows_the_strokes_made_before_it()
    {
        var painter = new SpritePainter(32, 16);
        painter.Fill(p => Disc(p, 8f, 8f), Red);
        var first = painter.ToTexture("first");
        // This stroke falls between the two ToTexture calls and before any pixel is read, so only
        // the second texture may show it.
        painter.Fill(p => Disc(p, 24f, 8f), Blue);
        var second = painter.ToTexture("second");

        Assert.False(first.IsPainted);
        Assert.Equal(1, first.Version);
        Assert.Equal(Red, Pixel(first, 8, 8));
        Assert.True(first.IsPainted);
        Assert.Equal(Color.Clear, Pixel(first, 24, 8));
        Assert.Equal(Red, Pixel(second, 8, 8));
        Assert.Equal(Blue, Pixel(second, 24, 8));
        Assert.Equal(second.PixelData.ToArray(), painter.ToBytes());
    }

    [Fact]
    public void A_copy_takes_the_other_pictures_pixels_as_they_stand_at_the_copy()
    {
        var backdrop = new SpritePainter(16, 16);
        backdrop.Fill(p => Disc(p, 8f, 8f), Red);
        var frame = new SpritePainter(16, 16);
        // The copy has to wipe this disc. Pixel (2, 2) is about 2.1 from (4, 4), inside the disc,
        // and must still end up clear because the backdrop is clear there.
        frame.Fill(p => Disc(p, 4f, 4f), Blue);
        frame.CopyFrom(backdrop);
        // Covers the red disc exactly, so the frame would read blue at (8, 8) if the copy looked
        // at the backdrop later than the CopyFrom call.
        backdrop.Fill(p => Disc(p, 8f, 8f), Blue);
        frame.Fill(p => Disc(p, 14f, 14f), Blue);

        var texture = frame.ToTexture("frame");

        Assert.Equal(Red, Pixel(texture, 8, 8));
        Assert.Equal(Color.Clear, Pixel(texture, 2, 2));
        Assert.Equal(Blue, Pixel(texture, 14, 14));
    }

    [Fact]
    public void A_painter_copied_on_many_threads_at_once_gives_each_copy_the_same_whole_picture()
    {
        // The strokes run at the first read; readers on other threads meanwhile must neither meet them half run nor
        // run them again.
        for (var round = 0; round < 20; round++)
        {
            var backdrop = new SpritePainter(64, 64);
            // Neighbouring discs are one pixel apart and alternate in colour, so they overlap and
            // the result depends on the strokes running in order.
            for (var i = 0; i < 200; i++) backdrop.Fill(p => Disc(p, i % 64, i / 4f), i % 2 == 0 ? Red : Blue);
            var copies = new byte[8][];
            var failures = new Exception?[copies.Length];
            using var start = new Barrier(copies.Length);
            var threads = Enumerable.Range(0, copies.Length).Select(index => new Thread(() =>
            {
                try
                {
                    var frame = new SpritePainter(64, 64);
                    // Lines the threads up so that their copies hit the still unpainted backdrop
                    // together. The frame is made beforehand to keep the gap between the barrier
                    // and the copy short.
                    start.SignalAndWait();
                    frame.CopyFrom(backdrop);
                    copies[index] = frame.ToBytes();
                }
                catch (Exception e)
                {
                    // An exception that escapes a raw thread would end the test process, so it is
                    // stored in the thread's own slot and asserted after the joins.
                    failures[index] = e;
                }
            })).ToList();
            threads.ForEach(thread => thread.Start());
            threads.ForEach(thread => thread.Join());

            // Checked before the pictures, so a thread that threw is reported by its exception and
            // not as a missing copy.
            Assert.All(failures, failure => Assert.Null(failure));
            var expected = backdrop.ToBytes();
            Assert.All(copies, copy => Assert.Equal(expected, copy));
        }
    }

    [Fact]
    public void A_stamped_picture_is_painted_with_the_picture_that_stamps_it()
    {
        var icon = new SpritePainter(8, 8);
        icon.Fill(p => SpritePainter.RoundedBox(p, new Vector2(4f), new Vector2(4f), 0f), Red);
        var iconTexture = icon.ToTexture("icon");
        var badge = new SpritePainter(16, 16);
        badge.Stamp(iconTexture, new Vector2(8f), new Vector2(8f));

        var texture = badge.ToTexture("badge");

        // Making the badge's texture must not paint the icon either. The pixel read on the next
        // line paints the badge, and the icon with it.
        Assert.False(iconTexture.IsPainted);
        Assert.Equal(Red, Pixel(texture, 8, 8));
        Assert.True(iconTexture.IsPainted);
        Assert.Equal(Color.Clear, Pixel(texture, 1, 1));
    }

    [Fact]
    public void Games_on_several_threads_reading_one_picture_paint_it_once()
    {
        var painted = 0;
        var painter = new SpritePainter(64, 64);
        painter.Fill(p => Disc(p, 32f, 32f), p =>
        {
            // The colour function may run on whichever thread paints, so the count is kept with an
            // interlocked add.
            Interlocked.Increment(ref painted);
            return Red;
        });
        var texture = painter.ToTexture("shared");

        Parallel.For(0, 8, _ => Assert.Equal(Red, texture.GetPixel(32, 32)));

        // The colour function is expected once for each pixel whose centre is less than half a
        // pixel outside the disc, which includes the softened rim. A second painting would double
        // the count.
        Assert.Equal(Enumerable.Range(0, 64 * 64).Count(i => SpritePainter.Circle(new Vector2(i % 64 + 0.5f, i / 64 + 0.5f), new Vector2(32f), 4f) < 0.5f), painted);
    }

    [Fact]
    public void Edits_to_a_painted_picture_apply_over_its_painting()
    {
        var painter = new SpritePainter(8, 8);
        painter.Fill(p => -1f, Red);
        var texture = painter.ToTexture("edited");

        // Made before any read, so the edit itself has to bring the painting about first.
        // Otherwise the later painting would cover the blue pixel, or the red around it would be
        // lost.
        texture.SetPixel(1, 1, Blue);

        Assert.Equal(Blue, texture.GetPixel(1, 1));
        Assert.Equal(Red, texture.GetPixel(2, 2));
    }
}
