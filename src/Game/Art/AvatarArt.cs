/*
 * Paints profile pictures and frame rings from two tables, each row becoming one 128 by 128
 * sprite. The two list getters share a lock and keep their arrays in static fields; an array is
 * reused while its textures are alive and otherwise repainted whole. Faces are built up in layers,
 * body first, then eyes, cheeks, mouth and headwear, and frames from shrinking discs. Later fills
 * cover earlier ones, so the order of the fills is part of the picture.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The profile pictures and their round frames: voxel faces in twelve colours, each with its own eyes, mouth and
/// headwear, and six frame rings. Entry 0 of each list is the player's default; bots pick from all of them. Each
/// picture's name is its identifier. Painted once per process and shared.
/// </summary>
public static class AvatarArt
{
    private static readonly Color OutlineColor = new(0.16f, 0.1f, 0.36f);

    /// <summary>
    /// Row order is list order, so moving the first row changes the default. The three numbers
    /// choose branches in the painting code: avatar_berry's 1, 1, 1 gives arc eyes, an open mouth
    /// and a cap.
    /// </summary>
    private static readonly (string Name, Color Body, int Eyes, int Mouth, int Top)[] Faces =
    [
        ("avatar_sunny", Color.FromBytes(255, 196, 60), 0, 0, 0),
        ("avatar_berry", Color.FromBytes(236, 84, 124), 1, 1, 1),
        ("avatar_mint", Color.FromBytes(80, 210, 160), 0, 2, 2),
        ("avatar_sky", Color.FromBytes(80, 160, 255), 2, 0, 3),
        ("avatar_grape", Color.FromBytes(160, 100, 240), 1, 2, 4),
        ("avatar_tangerine", Color.FromBytes(255, 140, 50), 2, 1, 1),
        ("avatar_lime", Color.FromBytes(150, 220, 60), 0, 1, 3),
        ("avatar_coral", Color.FromBytes(255, 120, 100), 2, 2, 2),
        ("avatar_ice", Color.FromBytes(170, 230, 250), 1, 0, 4),
        ("avatar_plum", Color.FromBytes(120, 60, 150), 0, 2, 1),
        ("avatar_sand", Color.FromBytes(230, 200, 140), 2, 0, 2),
        ("avatar_rose", Color.FromBytes(255, 170, 210), 1, 1, 3),
    ];

    private static readonly (string Name, Color Rim, Color Shine)[] Rims =
    [
        ("frame_violet", Color.FromBytes(150, 90, 230), Color.FromBytes(210, 180, 255)),
        ("frame_gold", Color.FromBytes(235, 170, 30), Color.FromBytes(255, 236, 140)),
        ("frame_silver", Color.FromBytes(150, 160, 185), Color.FromBytes(235, 240, 250)),
        ("frame_teal", Color.FromBytes(30, 170, 170), Color.FromBytes(150, 240, 230)),
        ("frame_rose", Color.FromBytes(230, 80, 130), Color.FromBytes(255, 180, 210)),
        ("frame_leaf", Color.FromBytes(70, 170, 70), Color.FromBytes(180, 240, 150)),
    ];

    private static readonly object Gate = new();
    private static Sprite[]? s_avatars;
    private static Sprite[]? s_frames;

    /// <summary>The selectable profile pictures; entry 0 is the default.</summary>
    public static IReadOnlyList<Sprite> Avatars
    {
        get
        {
            // Fresh gives null for a missing or dead set, which triggers a repaint; the assignment
            // stores the result as it is returned. Holding the lock throughout keeps two threads
            // from painting the same set twice. A repaint makes new Sprite objects, so a list
            // fetched earlier keeps the old ones.
            lock (Gate) return s_avatars = Fresh(s_avatars) ?? Faces.Select(PaintFace).ToArray();
        }
    }

    /// <summary>The frames around a picture; entry 0 frames the player.</summary>
    public static IReadOnlyList<Sprite> Frames
    {
        get
        {
            lock (Gate) return s_frames = Fresh(s_frames) ?? Rims.Select(PaintFrame).ToArray();
        }
    }

    /// <summary>
    /// All or nothing: a single dead texture discards the whole array, so a list never mixes old
    /// and new sprites.
    /// </summary>
    private static Sprite[]? Fresh(Sprite[]? sprites) => sprites is not null && sprites.All(sprite => sprite.Texture.IsAlive()) ? sprites : null;

    private static Sprite PaintFace((string Name, Color Body, int Eyes, int Mouth, int Top) face)
    {
        var p = new SpritePainter(128, 128);
        // Six below the canvas middle, which leaves room for headwear: the outline box reaches
        // from y 9 to 97 of 128.
        var c = new Vector2(64f, 58f);
        var dark = Color.Lerp(face.Body, Color.Black, 0.4f);
        p.Fill(q => SpritePainter.RoundedBox(q, c - new Vector2(0f, 5f), new Vector2(44f), 16f), OutlineColor);
        p.Fill(q => SpritePainter.RoundedBox(q, c - new Vector2(0f, 4f), new Vector2(40f), 14f), dark);
        // The lit front spans y 28 to 96 while the darker box beneath it starts at 14, so a
        // 14-high strip stays visible as the voxel's shaded lower edge.
        p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(0f, 4f), new Vector2(40f, 34f), 13f), p.VerticalGradient(face.Body, Color.Lerp(face.Body, Color.White, 0.35f)));
        p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(-12f, 28f), new Vector2(16f, 5f), 5f), new Color(1f, 1f, 1f, 0.45f));
        // Eyes sit 16 either side of x 64. Highlight and pupil offsets are not mirrored, so both
        // eyes catch the light and look the same way.
        foreach (var x in new[] { 48f, 80f })
        {
            var eye = new Vector2(x, 66f);
            switch (face.Eyes)
            {
                case 0:
                    p.Fill(q => SpritePainter.Ellipse(q, eye, new Vector2(7f, 10f)), OutlineColor);
                    p.Fill(q => SpritePainter.Circle(q, eye + new Vector2(2f, 4f), 3f), Color.White);
                    break;
                case 1:
                    p.Fill(q => SpritePainter.Arc(q, eye - new Vector2(0f, 4f), 8f, 3f, 20f, 160f), OutlineColor);
                    break;
                // Takes 2 and any other unlisted number, so a wrong table entry still gets eyes;
                // the mouth switch falls back likewise.
                default:
                    p.Fill(q => SpritePainter.Circle(q, eye, 9f), Color.White);
                    p.Fill(q => SpritePainter.Circle(q, eye + new Vector2(1f, -1f), 5f), OutlineColor);
                    break;
            }
        }

        p.Fill(q => SpritePainter.Circle(q, new Vector2(38f, 50f), 6f), new Color(1f, 0.45f, 0.5f, 0.45f));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(90f, 50f), 6f), new Color(1f, 0.45f, 0.5f, 0.45f));
        var mouth = new Vector2(64f, 46f);
        switch (face.Mouth)
        {
            case 0:
                p.Fill(q => SpritePainter.Arc(q, mouth + new Vector2(0f, 6f), 14f, 3.5f, 200f, 340f), OutlineColor);
                break;
            case 1:
                p.Fill(q => SpritePainter.Ellipse(q, mouth, new Vector2(8f, 6f)), OutlineColor);
                p.Fill(q => SpritePainter.Ellipse(q, mouth - new Vector2(0f, 2f), new Vector2(5f, 3f)), Color.FromBytes(255, 110, 120));
                break;
            default:
                p.Fill(q => SpritePainter.RoundedBox(q, mouth, new Vector2(12f, 3f), 3f), OutlineColor);
                break;
        }

        // Painted last because headwear overlaps the head: the cap's outline reaches down to y 90,
        // below the body's top at 96.
        PaintTop(p, face.Top, dark);
        return new Sprite(face.Name, p.ToTexture("sprite:" + face.Name));
    }

    // Headwear sits on the voxel's top edge: none, a cap, leaf ears, a crown of dots, a bow.
    private static void PaintTop(SpritePainter p, int top, Color dark)
    {
        // There is no default branch: 0, or any number outside 1 to 4, leaves the head bare.
        switch (top)
        {
            case 1:
                p.Fill(q => SpritePainter.Ellipse(q, new Vector2(64f, 102f), new Vector2(36f, 12f)), OutlineColor);
                p.Fill(q => SpritePainter.Ellipse(q, new Vector2(64f, 103f), new Vector2(32f, 9f)), Color.FromBytes(56, 140, 255));
                p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(88f, 98f), new Vector2(18f, 4f), 4f), Color.FromBytes(40, 100, 210));
                break;
            case 2:
                foreach (var x in new[] { 34f, 94f })
                {
                    // The tilt changes sign at the middle, 25 for the ear at 34 and -25 for the
                    // one at 94, so the pair mirrors.
                    p.Fill(q => SpritePainter.Oval(q, new Vector2(x, 104f), new Vector2(9f, 16f), x < 64f ? 25f : -25f), OutlineColor);
                    p.Fill(q => SpritePainter.Oval(q, new Vector2(x, 104f), new Vector2(6f, 12f), x < 64f ? 25f : -25f), dark);
                }

                break;
            case 3:
                foreach (var x in new[] { 44f, 64f, 84f })
                {
                    // The middle dot is raised by 6. The exact float comparison holds because x
                    // comes straight from the literals above.
                    p.Fill(q => SpritePainter.Circle(q, new Vector2(x, x == 64f ? 112f : 106f), 7f), OutlineColor);
                    p.Fill(q => SpritePainter.Circle(q, new Vector2(x, x == 64f ? 112f : 106f), 5f), Color.FromBytes(255, 220, 80));
                }

                break;
            case 4:
                p.Fill(q => SpritePainter.Polygon(q, [new Vector2(64f, 100f), new Vector2(44f, 112f), new Vector2(44f, 90f)]), Color.FromBytes(255, 90, 140));
                p.Fill(q => SpritePainter.Polygon(q, [new Vector2(64f, 100f), new Vector2(84f, 112f), new Vector2(84f, 90f)]), Color.FromBytes(255, 90, 140));
                // Drawn after both triangles to cover the point at (64, 100) where their tips
                // meet.
                p.Fill(q => SpritePainter.Circle(q, new Vector2(64f, 100f), 6f), Color.FromBytes(230, 60, 110));
                break;
        }
    }

    private static Sprite PaintFrame((string Name, Color Rim, Color Shine) frame)
    {
        var p = new SpritePainter(128, 128);
        var c = p.Center;
        p.Fill(q => SpritePainter.Circle(q, c, 62f), OutlineColor);
        p.Fill(q => SpritePainter.Circle(q, c, 58f), p.VerticalGradient(frame.Rim, frame.Shine));
        // Fills the middle instead of cutting a hole, so a picture has to be drawn over the frame
        // to be seen. Radii 62, 58 and 48 leave a 4-wide outline and a 10-wide ring.
        p.Fill(q => SpritePainter.Circle(q, c, 48f), Color.Lerp(frame.Shine, Color.White, 0.6f));
        // Radius 53 runs the shine along the middle of the ring, halfway between 48 and 58.
        p.Fill(q => SpritePainter.Arc(q, c, 53f, 2f, 100f, 160f), new Color(1f, 1f, 1f, 0.7f));
        return new Sprite(frame.Name, p.ToTexture("sprite:" + frame.Name));
    }
}
