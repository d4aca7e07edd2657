/*
 * Paints small named pictograms straight into whatever raylib target is being drawn to, using flat
 * circles, rings, lines, polygons and triangles instead of image files. Draw works out a centre
 * and a half-size from the given rectangle, builds two local helpers from them (one for colours,
 * one for positions) and switches on the name. Shapes go out in call order, so later ones cover
 * earlier ones and reordering the calls changes the picture. Poly and Star serve the cases that
 * need regular outlines. Nothing is kept between calls.
 */
using System.Numerics;
using OreGuard.Engine.UI;
using Raylib_cs;
using EColor = OreGuard.Engine.Color;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop;

/// <summary>The interface's icons, drawn from small shapes in their own colours, tinted by the
/// command's colour (white leaves them as they are). An unknown name draws a plain rounded tile.</summary>
public static class Icons
{
    /// <summary>
    /// Kept in step with the switch in Draw by hand: a name listed here without a case would pass
    /// Known and still draw the fallback tile, and a case missing here would draw although Known
    /// says no.
    /// </summary>
    public static readonly string[] Names =
    [
        "coin", "warcoin", "star", "stone", "gold", "diamond", "redgem", "time", "lock",
        "check", "close", "plus", "minus", "play", "pause", "speed", "home", "sword", "shield", "heart",
        "arrow", "ad", "settings", "relic", "chest", "hammer", "pickaxe", "miner", "turret",
        "frame_green", "frame_blue", "frame_purple", "frame_orange",
    ];

    /// <summary>
    /// The match is exact and case-sensitive: "coin" is known, "Coin" is not. Draw doesn't consult
    /// this; it has its own fallback.
    /// </summary>
    public static bool Known(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>
    /// Most icons fit a centred square whose side is the shorter side of the rectangle, so a wide
    /// or tall rectangle doesn't distort them. The relic frames and the fallback tile fill the
    /// whole rectangle instead.
    /// </summary>
    public static void Draw(string name, RectF r, EColor tint)
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height);
        // Nearly all measures below are fractions of this half-size, which is what lets an icon
        // scale. For a 40x20 rectangle at the origin, s is 20, h is 10 and the centre is (20, 10).
        float h = s / 2f;
        // Multiplies each channel by the tint and cuts off the fraction: 196 under a tint of 0.5
        // gives 98. Tint channels need to lie between 0 and 1 for the product to fit a byte. Alpha
        // is scaled too, so a fading tint fades the icon.
        RColor T(byte rr, byte gg, byte bb, byte aa = 255) =>
            new((byte)(rr * tint.r), (byte)(gg * tint.g), (byte)(bb * tint.b), (byte)(aa * tint.a));
        // Maps icon coordinates, where -1 to 1 spans the centred square and y grows downwards, to
        // target positions. With h = 10 and the centre at (20, 10), P(0.5, -0.5) is (25, 5).
        Vector2 P(float x, float y) => new(c.X + x * h, c.Y + y * h);

        switch (name)
        {
            case "coin":
                Raylib.DrawCircleV(c, h, T(196, 140, 20));
                // The smaller disc leaves a rim 0.18 h wide of the darker one showing.
                Raylib.DrawCircleV(c, h * 0.82f, T(250, 200, 50));
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.12f, c.Y - h * 0.45f, h * 0.24f, h * 0.9f), T(196, 140, 20));
                break;
            case "warcoin":
                Raylib.DrawCircleV(c, h, T(120, 30, 30));
                Raylib.DrawCircleV(c, h * 0.82f, T(210, 70, 60));
                // A sword upright on the coin: blade, guard, grip.
                Raylib.DrawTriangle(P(0, -0.65f), P(-0.12f, -0.45f), P(0.12f, -0.45f), T(250, 235, 210));
                // Starts at -0.45, on the base of the tip and equally wide, and ends at 0.25, just
                // under the guard's top edge at 0.22, so no gap shows.
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.12f, c.Y - h * 0.45f, h * 0.24f, h * 0.7f), T(250, 235, 210));
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.38f, c.Y + h * 0.22f, h * 0.76f, h * 0.13f), T(120, 30, 30));
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.08f, c.Y + h * 0.35f, h * 0.16f, h * 0.28f), T(120, 30, 30));
                break;
            case "star":
                Star(c, h, h * 0.45f, T(255, 210, 40));
                break;
            case "stone":
                Poly(c, h * 0.9f, 6, 15f, T(130, 130, 135));
                // Shifted up and to the left, but small enough to stay inside the larger hexagon,
                // so it reads as a lit facet.
                Poly(c + new Vector2(-h * 0.15f, -h * 0.15f), h * 0.45f, 6, 15f, T(165, 165, 170));
                break;
            case "gold":
                Poly(c, h * 0.9f, 5, 0f, T(220, 170, 30));
                Poly(c + new Vector2(-h * 0.15f, -h * 0.2f), h * 0.4f, 5, 0f, T(255, 225, 90));
                break;
            case "diamond":
                Raylib.DrawTriangle(P(0, -0.95f), P(-0.75f, -0.2f), P(0.75f, -0.2f), T(150, 235, 255));
                Raylib.DrawTriangle(P(-0.75f, -0.2f), P(0, 0.95f), P(0.75f, -0.2f), T(70, 190, 240));
                break;
            case "redgem":
                Poly(c, h * 0.92f, 6, 0f, T(170, 20, 40));
                Poly(c, h * 0.55f, 6, 0f, T(235, 60, 80));
                break;
            case "time":
                Raylib.DrawCircleV(c, h, T(240, 240, 240));
                Raylib.DrawRing(c, h * 0.8f, h, 0, 360, 32, T(60, 60, 70));
                Raylib.DrawLineEx(c, P(0, -0.6f), h * 0.14f, T(60, 60, 70));
                Raylib.DrawLineEx(c, P(0.45f, 0), h * 0.14f, T(60, 60, 70));
                break;
            case "lock":
                // Ring angles are in degrees and run clockwise on screen because y points down, so
                // 180 to 360 is the upper half.
                Raylib.DrawRing(P(0, -0.25f), h * 0.32f, h * 0.5f, 180, 360, 24, T(150, 150, 160));
                // The two legs are 0.18 h wide, the same as the ring's thickness (0.5 - 0.32), and
                // carry its ends down to 0, where the body drawn next covers them from -0.05.
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.5f, c.Y - h * 0.3f, h * 0.18f, h * 0.3f), T(150, 150, 160));
                Raylib.DrawRectangleRec(new Rectangle(c.X + h * 0.32f, c.Y - h * 0.3f, h * 0.18f, h * 0.3f), T(150, 150, 160));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.7f, c.Y - h * 0.05f, h * 1.4f, h * 1.0f), 0.25f, 6, T(230, 180, 50));
                Raylib.DrawCircleV(P(0, 0.4f), h * 0.14f, T(90, 60, 20));
                break;
            case "check":
                Raylib.DrawLineEx(P(-0.7f, 0), P(-0.2f, 0.55f), h * 0.25f, T(80, 200, 90));
                Raylib.DrawLineEx(P(-0.2f, 0.55f), P(0.75f, -0.6f), h * 0.25f, T(80, 200, 90));
                break;
            case "close":
                Raylib.DrawLineEx(P(-0.6f, -0.6f), P(0.6f, 0.6f), h * 0.25f, T(240, 240, 240));
                Raylib.DrawLineEx(P(-0.6f, 0.6f), P(0.6f, -0.6f), h * 0.25f, T(240, 240, 240));
                break;
            case "plus":
                Raylib.DrawLineEx(P(-0.7f, 0), P(0.7f, 0), h * 0.28f, T(240, 240, 240));
                Raylib.DrawLineEx(P(0, -0.7f), P(0, 0.7f), h * 0.28f, T(240, 240, 240));
                break;
            case "minus":
                Raylib.DrawLineEx(P(-0.7f, 0), P(0.7f, 0), h * 0.28f, T(240, 240, 240));
                break;
            case "play":
                Raylib.DrawTriangle(P(-0.5f, -0.7f), P(-0.5f, 0.7f), P(0.7f, 0), T(240, 240, 240));
                break;
            case "pause":
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.55f, c.Y - h * 0.7f, h * 0.35f, h * 1.4f), T(240, 240, 240));
                Raylib.DrawRectangleRec(new Rectangle(c.X + h * 0.2f, c.Y - h * 0.7f, h * 0.35f, h * 1.4f), T(240, 240, 240));
                break;
            case "speed":
                Raylib.DrawTriangle(P(-0.85f, -0.6f), P(-0.85f, 0.6f), P(0f, 0), T(240, 240, 240));
                Raylib.DrawTriangle(P(0f, -0.6f), P(0f, 0.6f), P(0.85f, 0), T(240, 240, 240));
                break;
            case "home":
                Raylib.DrawTriangle(P(0, -0.85f), P(-0.85f, -0.05f), P(0.85f, -0.05f), T(210, 80, 60));
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.6f, c.Y - h * 0.05f, h * 1.2f, h * 0.85f), T(235, 220, 190));
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.15f, c.Y + h * 0.3f, h * 0.3f, h * 0.5f), T(120, 80, 40));
                break;
            case "sword":
            case "pickaxe":
            case "hammer":
                // The three tools share this diagonal handle; the name then picks the head laid
                // over its upper end or beside it.
                Raylib.DrawLineEx(P(-0.6f, 0.6f), P(0.5f, -0.5f), h * 0.2f, T(120, 80, 40));
                if (name == "sword") Raylib.DrawLineEx(P(-0.2f, 0.2f), P(0.7f, -0.7f), h * 0.22f, T(210, 215, 225));
                else if (name == "pickaxe") Raylib.DrawRing(P(0.2f, 0.2f), h * 0.8f, h * 1.0f, 200, 250, 16, T(170, 175, 185));
                else Raylib.DrawRectangleRounded(new Rectangle(c.X, c.Y - h * 0.9f, h * 0.8f, h * 0.55f), 0.3f, 4, T(150, 155, 165));
                break;
            case "shield":
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.7f, c.Y - h * 0.85f, h * 1.4f, h * 0.9f), 0.3f, 6, T(70, 130, 210));
                Raylib.DrawTriangle(P(-0.7f, 0), P(0, 0.9f), P(0.7f, 0), T(70, 130, 210));
                break;
            case "heart":
                Raylib.DrawCircleV(P(-0.38f, -0.25f), h * 0.42f, T(230, 60, 80));
                Raylib.DrawCircleV(P(0.38f, -0.25f), h * 0.42f, T(230, 60, 80));
                Raylib.DrawTriangle(P(-0.8f, -0.1f), P(0, 0.85f), P(0.8f, -0.1f), T(230, 60, 80));
                break;
            case "arrow":
                Raylib.DrawTriangle(P(0.1f, -0.75f), P(0.1f, 0.75f), P(0.85f, 0), T(240, 240, 240));
                // Runs from -0.8 to 0.15, slightly past the head's base at 0.1, so shaft and head
                // join without a seam.
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.8f, c.Y - h * 0.22f, h * 0.95f, h * 0.44f), T(240, 240, 240));
                break;
            case "ad":
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.65f, h * 1.8f, h * 1.3f), 0.3f, 6, T(250, 180, 40));
                Raylib.DrawTriangle(P(-0.3f, -0.4f), P(-0.3f, 0.4f), P(0.45f, 0), T(255, 255, 255));
                break;
            case "settings":
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    // Eight spokes 45 degrees apart reach 0.95 h. The 0.65 h disc drawn afterwards
                    // hides their inner parts, leaving only the ends as teeth.
                    Raylib.DrawLineEx(c, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * h * 0.95f, h * 0.28f, T(200, 200, 210));
                }
                Raylib.DrawCircleV(c, h * 0.65f, T(200, 200, 210));
                Raylib.DrawCircleV(c, h * 0.3f, T(80, 80, 90));
                break;
            case "relic":
                // Four sides turned by 45 degrees give an upright square. The radius reaches the
                // corners, so half a side is about 0.67 h and the star of 0.5 h fits within it.
                Poly(c, h * 0.95f, 4, 45f, T(160, 90, 220));
                Star(c, h * 0.5f, h * 0.22f, T(250, 230, 120));
                break;
            case "chest":
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.6f, h * 1.8f, h * 1.3f), 0.2f, 6, T(150, 90, 40));
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.1f, h * 1.8f, h * 0.15f), T(230, 180, 50));
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.15f, c.Y - h * 0.2f, h * 0.3f, h * 0.4f), T(230, 180, 50));
                break;
            case "miner":
                Raylib.DrawCircleV(P(0, -0.35f), h * 0.4f, T(242, 201, 160));
                // An inner radius of 0 turns the ring into a filled half-disc, which must follow
                // the head to sit on it as a helmet.
                Raylib.DrawRing(P(0, -0.4f), 0, h * 0.45f, 180, 360, 16, T(242, 184, 33));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.55f, c.Y + h * 0.1f, h * 1.1f, h * 0.85f), 0.4f, 6, T(60, 111, 180));
                break;
            case "turret":
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.7f, c.Y + h * 0.2f, h * 1.4f, h * 0.7f), T(120, 120, 130));
                Raylib.DrawCircleV(P(0, 0.1f), h * 0.45f, T(90, 90, 100));
                Raylib.DrawLineEx(P(0, 0.1f), P(0.8f, -0.7f), h * 0.25f, T(90, 90, 100));
                break;
            // The relic frames by rarity: a coloured rim round a dark tile.
            case "frame_green":
            case "frame_blue":
            case "frame_purple":
            case "frame_orange":
            {
                // Green has no arm of its own: of the four names that get here, it is the one left
                // to the default.
                var rim = name switch
                {
                    "frame_blue" => T(70, 150, 240),
                    "frame_purple" => T(170, 90, 235),
                    "frame_orange" => T(245, 160, 50),
                    _ => T(90, 190, 100),
                };
                // Taken from the shorter side, so the rim is equally thick all round: a 100x200
                // rectangle gets 7 and an inner tile of 86x186.
                float inset = s * 0.07f;
                Raylib.DrawRectangleRounded(new Rectangle(r.x, r.y, r.width, r.height), 0.25f, 8, rim);
                Raylib.DrawRectangleRounded(new Rectangle(r.x + inset, r.y + inset, r.width - 2 * inset, r.height - 2 * inset), 0.22f, 8, T(24, 30, 48));
                break;
            }
            default:
                // White times the tint is the tint itself, so an unknown name shows as a tile in
                // the command's colour.
                Raylib.DrawRectangleRounded(new Rectangle(r.x, r.y, r.width, r.height), 0.3f, 6, T(255, 255, 255));
                break;
        }
    }

    /// <summary>
    /// The radius runs from centre to corner and the rotation is in degrees. Sides and radius swap
    /// places in the raylib call.
    /// </summary>
    static void Poly(Vector2 c, float radius, int sides, float rotation, RColor col) => Raylib.DrawPoly(c, sides, radius, rotation, col);

    static void Star(Vector2 c, float outer, float inner, RColor col)
    {
        // The ten outline points live on the stack, so drawing a star allocates nothing on the
        // heap.
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up (-90 degrees) and steps by 36, with even points on the outer
            // radius and odd ones on the inner. Point 0 lies directly above the centre, point 1 at
            // -54 degrees on the inner radius; the modulo below joins point 9 back to point 0.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        // Triangles from the centre to each pair of neighbouring points, wound for raylib's 2D batch.
        for (int i = 0; i < 10; i++)
            Raylib.DrawTriangle(c, pts[(i + 1) % 10], pts[i], col);
    }
}
