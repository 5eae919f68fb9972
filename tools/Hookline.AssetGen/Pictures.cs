/*
 * Produces the levels' pixel pictures as named Rgba images, which the program encodes as PNG
 * files. All yields them one at a time: most come from a character grid and its palette through
 * Grid, while Sun and Planet test each texel's distance from the centre against fixed radii. Every
 * colour is written by Paint, which overwrites what is there, so later calls cover earlier ones
 * and texels left unpainted stay transparent. Rows run downwards, so a positive dy means lower in
 * the picture. Nothing is random and no state changes between calls, so each run draws the same
 * images.
 */
namespace Hookline.AssetGen;

/// <summary>
/// The pixel-art pictures of the levels (content/textures/pixels/): small hand-drawn grids, one
/// character a texel ('.' is transparent, every other character a colour of the picture's palette),
/// and two larger pictures drawn from shapes. Each is readable at a glance, so a player knows what a
/// shattering picture was.
/// </summary>
internal static class Pictures
{
    /// <summary>
    /// Shared by the palettes and both shape pictures, so changing it recolours every outline at
    /// once. Being a constant, it is ready whatever order the palette fields initialise in.
    /// </summary>
    private const string Ink = "#1d1b26";

    /// <summary>
    /// Runs lazily: a picture is drawn only when the caller's loop asks for it, so a malformed grid
    /// throws after the pictures before it have been written. The name becomes the PNG's file name,
    /// so a duplicate would overwrite the earlier picture.
    /// </summary>
    public static IEnumerable<(string Name, Rgba Image)> All()
    {
        yield return ("heart", Grid(Heart, HeartPalette));
        yield return ("star", Grid(Star, StarPalette));
        yield return ("fish", Grid(Fish, FishPalette));
        yield return ("rocket", Grid(Rocket, RocketPalette));
        yield return ("mushroom", Grid(Mushroom, MushroomPalette));
        yield return ("ghost", Grid(Ghost, GhostPalette));
        yield return ("cat", Grid(Cat, CatPalette));
        yield return ("apple", Grid(Apple, ApplePalette));
        yield return ("flower", Grid(Flower, FlowerPalette));
        yield return ("house", Grid(House, HousePalette));
        yield return ("smiley", Grid(Smiley, SmileyPalette));
        yield return ("sun", Sun(32));
        yield return ("planet", Planet(32));
    }

    /// <summary>
    /// Sixteen strings of sixteen characters. An edit must keep every row as wide as the first and
    /// use only '.' or keys of the matching palette, or Grid throws.
    /// </summary>
    private static readonly string[] Heart =
    [
        "................",
        "................",
        "...kkkk..kkkk...",
        "..kRRRRkkRRRRk..",
        ".kRWWRRRRRRRRrk.",
        ".kRWRRRRRRRRRrk.",
        ".kRRRRRRRRRRRrk.",
        ".kRRRRRRRRRRrrk.",
        "..kRRRRRRRRrrk..",
        "...kRRRRRRrrk...",
        "....kRRRRrrk....",
        ".....kRRrrk.....",
        "......kRrk......",
        ".......kk.......",
        "................",
        "................",
    ];

    /// <summary>
    /// Keys are case-sensitive: 'R' is the lit red and 'r' the darker red along the right and lower
    /// edge, which gives the flat shape some volume.
    /// </summary>
    private static readonly Dictionary<char, string> HeartPalette = new() { ['k'] = Ink, ['R'] = "#e8344a", ['r'] = "#a81f3a", ['W'] = "#ffd6dc" };

    private static readonly string[] Star =
    [
        "................",
        ".......kk.......",
        "......kYYk......",
        "......kYYk......",
        ".....kYWYOk.....",
        "kkkkkkYWYYOkkkkk",
        "kYYYYYYYYYYYYOOk",
        ".kYYYYYYYYYYYOk.",
        "..kYYYYYYYYYOk..",
        "...kYYYYYYYOk...",
        "...kYYYYYYYOk...",
        "..kYYYYkkYYYOk..",
        "..kYYYk..kYYOk..",
        ".kYYkk....kkYOk.",
        ".kYk........kOk.",
        ".kk..........kk.",
    ];

    private static readonly Dictionary<char, string> StarPalette = new() { ['k'] = Ink, ['Y'] = "#ffd23f", ['O'] = "#f08c1a", ['W'] = "#fff6c2" };

    private static readonly string[] Fish =
    [
        "................",
        "................",
        "................",
        "....kkkkk.......",
        "..kkBBBBBkk...kk",
        ".kBBBBBBBBBk.kTk",
        "kBWkBBBBBBBBkTTk",
        "kBkkBBBBBBBBTTTk",
        "kBBBBBBBBBBBTTTk",
        "kcBBBBBBBBBBkTTk",
        ".kccBBBBBBBk.kTk",
        "..kkccccckk...kk",
        "....kkkkk.......",
        "................",
        "................",
        "................",
    ];

    /// <summary>
    /// A letter has meaning only within its own palette: 'W' is pure white here but pale pink in
    /// the heart, so a grid can't be paired with another picture's palette.
    /// </summary>
    private static readonly Dictionary<char, string> FishPalette = new() { ['k'] = Ink, ['B'] = "#2f8fe0", ['T'] = "#1f6fc8", ['c'] = "#9fd8ff", ['W'] = "#ffffff" };

    private static readonly string[] Rocket =
    [
        ".......kk.......",
        "......kRRk......",
        ".....kRRRrk.....",
        ".....kWWWWk.....",
        ".....kWBBWk.....",
        ".....kWBBWk.....",
        ".....kWWWWk.....",
        ".....kWWWwk.....",
        "....kRkWWkRk....",
        "...kRRkWwkRRk...",
        "...kRRkWwkRRk...",
        "...kkk.kk.kkk...",
        "......kOOk......",
        ".....kOYYOk.....",
        "......kOOk......",
        ".......kk.......",
    ];

    private static readonly Dictionary<char, string> RocketPalette = new() { ['k'] = Ink, ['R'] = "#e8344a", ['r'] = "#a81f3a", ['W'] = "#eef1f6", ['w'] = "#b9c2d0", ['B'] = "#3aa0ff", ['O'] = "#f08c1a", ['Y'] = "#ffe45c" };

    private static readonly string[] Mushroom =
    [
        "................",
        ".....kkkkkk.....",
        "...kkRRWWRRkk...",
        "..kRRRWWWWRRRk..",
        ".kRWWRRRRRRRRRk.",
        ".kWWWWRRRRWWRRk.",
        "kRWWWRRRRWWWWRRk",
        "kRRRRRRRRWWWWRRk",
        "kRRWWRRRRRWWRRrk",
        ".kkkkkkkkkkkkkk.",
        "....kSSSSSSk....",
        "....kSkSSkSk....",
        "....kSSSSSSk....",
        "....kSSSSSsk....",
        ".....kkkkkk.....",
        "................",
    ];

    private static readonly Dictionary<char, string> MushroomPalette = new() { ['k'] = Ink, ['R'] = "#e0302e", ['r'] = "#9e1f24", ['W'] = "#fff4e8", ['S'] = "#f6dcb8", ['s'] = "#d8b48a" };

    private static readonly string[] Ghost =
    [
        "................",
        "......kkkk......",
        "....kkWWWWkk....",
        "...kWWWWWWWWk...",
        "..kWWWWWWWWWWk..",
        "..kWWkkWWkkWWk..",
        "..kWWkBWWkBWWk..",
        ".kWWWkkWWkkWWWk.",
        ".kWWWWWWWWWWWWk.",
        ".kWWWWPPPPWWWWk.",
        ".kWWWWWWWWWWWgk.",
        ".kWWWWWWWWWWWgk.",
        ".kWWWWWWWWWWggk.",
        ".kWWkWWWkWWWkgk.",
        ".kWk.kWk.kWk.kk.",
        "..k...k...k.....",
    ];

    private static readonly Dictionary<char, string> GhostPalette = new() { ['k'] = Ink, ['W'] = "#f4f0ff", ['g'] = "#b8b0d8", ['B'] = "#4060ff", ['P'] = "#ff7ab0" };

    private static readonly string[] Cat =
    [
        "................",
        "..kk........kk..",
        "..kOk......kOk..",
        "..kOOk....kOOk..",
        "..kOPOkkkkOPOk..",
        ".kOOOOOOOOOOOOk.",
        ".kOOOOOOOOOOOOk.",
        ".kOOkGkOOkGkOOk.",
        ".kOOkkkOOkkkOOk.",
        "kkOOOOOPPOOOOOkk",
        ".kOOOWWkkWWOOOk.",
        "kkOOWWWWWWWWOOkk",
        "..kOOWWWWWWOOk..",
        "...kkOOOOOOkk...",
        ".....kkkkkk.....",
        "................",
    ];

    private static readonly Dictionary<char, string> CatPalette = new() { ['k'] = Ink, ['O'] = "#f29a3a", ['P'] = "#ff8fb0", ['G'] = "#7be36a", ['W'] = "#fff1dc" };

    private static readonly string[] Apple =
    [
        "................",
        ".........kk.....",
        "........kSk.kk..",
        "........kSkkLLk.",
        "...kkkkkkSkLLk..",
        "..kRRRRRkkRkk...",
        ".kRWWRRRRRRRRk..",
        "kRWWRRRRRRRRRRk.",
        "kRWRRRRRRRRRRRk.",
        "kRRRRRRRRRRRRrk.",
        "kRRRRRRRRRRRRrk.",
        ".kRRRRRRRRRRrk..",
        ".kRRRRRRRRRrrk..",
        "..kRRRRkkRrrk...",
        "...kkkk..kkk....",
        "................",
    ];

    private static readonly Dictionary<char, string> ApplePalette = new() { ['k'] = Ink, ['R'] = "#e8344a", ['r'] = "#a81f3a", ['W'] = "#ffb8c0", ['S'] = "#7a4a22", ['L'] = "#55c23a" };

    private static readonly string[] Flower =
    [
        "................",
        "......kkkk......",
        ".....kPPPPk.....",
        "..kk.kPPPPk.kk..",
        ".kPPkkPPPPkkPPk.",
        ".kPPPPkYYkPPPPk.",
        "..kPPkYYYYkPPk..",
        "..kPPkYYYOkPPk..",
        ".kPPPPkOOkPPPPk.",
        ".kPPkkPPPPkkPPk.",
        "..kk.kPPPPk.kk..",
        ".....kPPPPk.....",
        "......kGGk..kk..",
        "..kk...kGk.kLLk.",
        ".kLLkkkkGkkLLk..",
        "..kkLLLkGkkkk...",
    ];

    private static readonly Dictionary<char, string> FlowerPalette = new() { ['k'] = Ink, ['P'] = "#ff6fae", ['Y'] = "#ffe14d", ['O'] = "#f0a020", ['G'] = "#3f9a3a", ['L'] = "#68d04c" };

    private static readonly string[] House =
    [
        "................",
        "..........kk....",
        ".......kk.kCk...",
        "......kRRkkCk...",
        ".....kRRRRkCk...",
        "....kRRRRRRkk...",
        "...kRRRRRRRRk...",
        "..kRRRRRRRRRRk..",
        ".kkkkkkkkkkkkkk.",
        "..kWWWWWWWWWWk..",
        "..kWkkkWWDDDWk..",
        "..kWkBkWWDDDWk..",
        "..kWkkkWWDDDWk..",
        "..kWWWWWWDDdWk..",
        ".kkkkkkkkkkkkkk.",
        "GGGGGGGGGGGGGGGG",
    ];

    /// <summary>
    /// 'D' and 'd' are not light and shade here: 'd' is the single yellow texel that serves as the
    /// door's knob.
    /// </summary>
    private static readonly Dictionary<char, string> HousePalette = new() { ['k'] = Ink, ['R'] = "#d0453a", ['W'] = "#f5e6c8", ['B'] = "#7ec8ff", ['D'] = "#8a5a2e", ['d'] = "#ffd23f", ['C'] = "#8c8c96", ['G'] = "#4caf50" };

    private static readonly string[] Smiley =
    [
        "................",
        ".....kkkkkk.....",
        "...kkYYYYYYkk...",
        "..kYYYYYYYYYYk..",
        ".kYYYYYYYYYYYYk.",
        ".kYYYkkYYkkYYYk.",
        "kYYYYkkYYkkYYYYk",
        "kYYYYYYYYYYYYYYk",
        "kYYPYYYYYYYYPYOk",
        "kYYYkYYYYYYkYYOk",
        ".kYYYkYYYYkYYOk.",
        ".kYYYYkkkkYYYOk.",
        "..kYYYYYYYYOOk..",
        "...kkYYYYOOkk...",
        ".....kkkkkk.....",
        "................",
    ];

    private static readonly Dictionary<char, string> SmileyPalette = new() { ['k'] = Ink, ['Y'] = "#ffd23f", ['O'] = "#f0a020", ['P'] = "#ff8a80" };
    /// <summary>A picture from a grid of characters, the first string the top row.</summary>
    private static Rgba Grid(string[] rows, Dictionary<char, string> palette)
    {
        // The first row sets the width, so at least one row must exist. The new image is all
        // zeros, which is transparent black.
        var img = new Rgba(rows[0].Length, rows.Length);
        for (var y = 0; y < rows.Length; y++)
        {
            // Without this check a longer row would be cut off silently, and a shorter one would
            // fail below with an index error that doesn't say which row is wrong.
            if (rows[y].Length != img.Width)
            {
                throw new InvalidOperationException($"Row {y} of a picture is {rows[y].Length} wide, not {img.Width}.");
            }
            for (var x = 0; x < img.Width; x++)
            {
                var ch = rows[y][x];
                if (ch != '.')
                {
                    // A character missing from the palette throws KeyNotFoundException here, so a
                    // typo stops the run instead of leaving a hole.
                    Paint(img, x, y, palette[ch]);
                }
            }
        }
        return img;
    }

    /// <summary>A smiling sun: a disc with an inked rim, eight tapering rays, eyes, cheeks and a smile.</summary>
    private static Rgba Sun(int size)
    {
        var img = new Rgba(size, size);
        // Half of size - 1 puts the centre between the middle texels: for 32 it is 15.5, so
        // columns 0 and 31 lie equally far away at -15.5 and 15.5. The radii and face coordinates
        // below are absolute and suit that size; another size would move the disc but not scale
        // it.
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - c;
                var dy = y - c;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                if (d <= 9f)
                {
                    // The darker tone needs both conditions: near the rim, and towards the lower
                    // right where dx + dy is large. This leaves a crescent of shade, as if lit
                    // from the top left.
                    Paint(img, x, y, d > 7.2f && dx + dy > 2f ? "#f0a020" : "#ffd23f");
                }
                else if (d <= 10.2f)
                {
                    Paint(img, x, y, Ink);
                }
                else if (d >= 11.5f && d <= 15.6f)
                {
                    // Eight rays, each narrowing towards its tip.
                    var angle = MathF.Atan2(dy, dx);
                    // Angular distance to the nearest multiple of 45 degrees, which is where the
                    // eight rays point.
                    var toRay = MathF.Abs(Remainder(angle, MathF.PI / 4f));
                    // Angle times radius gives the sideways distance from the ray's axis in
                    // texels. The allowed half-width shrinks from about 2.6 at d = 11.5 to about
                    // 0.3 at d = 15.6, which makes the taper.
                    if (toRay * d < (16.2f - d) * 0.55f)
                    {
                        Paint(img, x, y, d > 14.6f ? "#f0a020" : "#ffb627");
                    }
                }
            }
        }

        // Drawn after the disc, since the face would otherwise paint over the features.
        foreach (var (ex, ey) in new[] { (12, 12), (19, 12) })
        {
            for (var y = ey; y < ey + 3; y++)
            {
                Paint(img, ex, y, Ink);
                Paint(img, ex + 1, y, Ink);
            }
        }
        foreach (var (cx, cy) in new[] { (10, 17), (21, 17) })
        {
            Paint(img, cx, cy, "#ff8a80");
            Paint(img, cx + 1, cy, "#ff8a80");
        }
        for (var x = 12; x <= 19; x++)
        {
            // Columns 12 and 19 sit on row 17, 13 and 18 on row 18, and 14 to 17 on row 19; the
            // ends are higher than the middle, so the mouth smiles.
            var y = x is 12 or 19 ? 17 : x is 13 or 18 ? 18 : 19;
            Paint(img, x, y, Ink);
        }
        return img;
    }

    /// <summary>A banded planet with a tilted ring, passing behind it above and in front of it below, and two stars.</summary>
    private static Rgba Planet(int size)
    {
        var img = new Rgba(size, size);
        var c = (size - 1) / 2f;
        string[] bands = ["#8a5cf0", "#b48cff", "#ff8fc8", "#b48cff", "#6a3fd0"];
        var tilt = -0.35f;
        var (cos, sin) = (MathF.Cos(tilt), MathF.Sin(tilt));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - c;
                var dy = y - c;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // The ring as an ellipse in the planet's tilted frame.
                var u = dx * cos - dy * sin;
                // Signed distance from the ring's long axis, positive below it. It picks the
                // ring's near half and also the cloud band, so the bands tilt with the ring.
                var v = dx * sin + dy * cos;
                // Equals 1 on an ellipse with half-axes 15.2 and 4.6, and less inside it; the ring
                // is the part between 0.74 and 1.
                var e = MathF.Sqrt(u * u / (15.2f * 15.2f) + v * v / (4.6f * 4.6f));
                var ring = e > 0.74f && e <= 1f;
                var front = v > 0f;
                // Tested before the disc so that the near half covers the planet. The far half is
                // drawn only beyond 9.6, the outer edge of the inked rim, so planet and rim hide
                // the rest.
                if (ring && (front || d > 9.6f))
                {
                    Paint(img, x, y, e > 0.9f ? "#d9892b" : "#ffd27a");
                }
                else if (d <= 8.6f)
                {
                    // Maps v from -8.6..8.6 onto the five bands: v = 0 gives 2.5, hence band 2,
                    // the pink one. At v = 8.6 the result is 5, which the clamp brings back to the
                    // last index, 4.
                    var band = (int)Math.Clamp((v + 8.6f) / 17.2f * bands.Length, 0, bands.Length - 1);
                    Paint(img, x, y, dx + dy < -7f ? "#d8c8ff" : bands[band]);
                }
                else if (d <= 9.6f)
                {
                    Paint(img, x, y, Ink);
                }
            }
        }

        // Each star is a plus of five texels around its centre, placed in opposite corners clear
        // of the ring.
        foreach (var (sx, sy) in new[] { (4, 5), (27, 26) })
        {
            Paint(img, sx, sy, "#fff6c2");
            Paint(img, sx - 1, sy, "#fff6c2");
            Paint(img, sx + 1, sy, "#fff6c2");
            Paint(img, sx, sy - 1, "#fff6c2");
            Paint(img, sx, sy + 1, "#fff6c2");
        }
        return img;
    }

    /// <summary>
    /// Rounding to the nearest multiple, not down, gives a signed result within half a step either
    /// side of zero: 50 degrees with a step of 45 gives 5, and 170 gives -10.
    /// </summary>
    private static float Remainder(float angle, float step) => angle - step * MathF.Round(angle / step);

    private static void Paint(Rgba img, int x, int y, string hex)
    {
        // Texels outside the image are dropped, because Set does not check and a column past the
        // right edge would land in the next row.
        if (x < 0 || y < 0 || x >= img.Width || y >= img.Height)
        {
            return;
        }
        // Expects '#' and six hex digits. "#ffd23f" splits into 255, 210 and 63, stored as
        // fractions of 255 that Png.Encode turns back into the same bytes.
        var v = Convert.ToInt32(hex[1..], 16);
        img.Set(x, y, (v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f, 1f);
    }
}
