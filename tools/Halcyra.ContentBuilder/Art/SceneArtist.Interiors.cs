/*
 * Paints the indoor and screen scenes of the films, along with an underwater view, the credits,
 * the splash and the menu. A scene method first draws its still picture inside Background, then
 * adds moving parts with Move, whose position and visibility are text expressions over the film's
 * time t, and in Terminal also timed boxes on _Picture. Has flags and the fields of Scene choose
 * the variants, while _Lines and _Length tie some effects to the spoken lines and the film's end.
 * Coordinates are pixels of the 1280 by 720 picture, and a layer's own drawing starts at its top
 * left corner.
 */
using SkiaSharp;
using static Halcyra.ContentBuilder.Art.ArtKit;

namespace Halcyra.ContentBuilder.Art;

internal sealed partial class SceneArtist
{
    private static readonly SKColor s_Wall = C("#2b2230");
    private static readonly SKColor s_Wood = C("#5a3b28");

    /// <summary>
    /// The wall meets the floor at y 520, and furniture and posts in the scenes are placed by that
    /// line. The nine board lines run from 540 to 716, the last one just inside the picture.
    /// </summary>
    private void Room(SKCanvas c, SKColor wall, SKColor floor)
    {
        VerticalGradient(c, new SKRect(0, 0, Width, 520), ArtKit.Shade(wall, 0.7f), wall);
        VerticalGradient(c, new SKRect(0, 520, Width, Height), floor, ArtKit.Shade(floor, 0.5f));
        for (var i = 0; i < 9; i++) Line(c, 0, 540 + i * 22, Width, 540 + i * 22, ArtKit.Shade(floor, 0.7f), 2);
    }

    /// <summary>
    /// x, y, w and h are the glass; the frame reaches 8 pixels beyond it on each side. The frame is
    /// drawn first and the glass over it, then the moon, and the bars last so that they cross both.
    /// </summary>
    private void NightWindow(SKCanvas c, float x, float y, float w, float h)
    {
        Rect(c, x - 8, y - 8, w + 16, h + 16, s_Wood);
        VerticalGradient(c, new SKRect(x, y, x + w, y + h), C("#0a1330"), C("#1f3060"));
        Glow(c, x + w * 0.7f, y + h * 0.3f, 18, C("#f4f1de"));
        Line(c, x + w / 2, y, x + w / 2, y + h, s_Wood, 6);
        Line(c, x, y + h / 2, x + w, y + h / 2, s_Wood, 6);
    }

    private void Boathouse()
    {
        Background(c =>
        {
            Room(c, C("#3a2e28"), C("#263446"));
            for (var i = 0; i < 14; i++) Line(c, i * 95, 0, i * 95, 520, C("#2a201b"), 4);
            VerticalGradient(c, new SKRect(160, 560, 1120, 720), C("#1b3550"), C("#0b1522"));
            Rect(c, 130, 520, 40, 200, s_Wood); Rect(c, 1110, 520, 40, 200, s_Wood);
            // The ropes start at the inner edges of the two posts, x 170 and x 1110, so they must
            // move along with the posts.
            var rope = new SKPath(); rope.MoveTo(170, 540); rope.CubicTo(260, 600, 300, 560, 360, 610);
            Stroke(c, rope, C("#c9a36b"), 10);
            var rope2 = new SKPath(); rope2.MoveTo(1110, 540); rope2.CubicTo(1020, 600, 990, 560, 930, 612);
            Stroke(c, rope2, C("#c9a36b"), 10);
            NightWindow(c, 560, 120, 160, 120);
            PlaceFigures([640f], 520, 1.1f, "", c);
        });
        // The strip slides left 20 pixels per unit of t and jumps back after a full picture width,
        // once every 64; the jump stays hidden only if the strip's pattern repeats at that width.
        Move(WaveStrip("water", C("#6f9fc8").WithAlpha(0.5f), 5, 70), $"-mod(t*20,{Width})", "600");
        // The 90 pixel layer just holds the glow of radius 44 around its middle; the swing moves
        // it 30 pixels to each side.
        Move(Layer("swing", 90, 90, c => Glow(c, 45, 45, 44, C("#ffd27a"), 0.7f)), "600+30*sin(t*1.2)", "20");
    }

    /// <summary>
    /// The furniture is placed to fit the C1_Cottage rectangles in Hotspots: the desk fills 90 to
    /// 430 across and ends at 620, and the lamp, the radio and the door lie inside theirs. Moving a
    /// piece here without its hotspot would put the clickable area beside the picture.
    /// </summary>
    private void Cottage()
    {
        Background(c =>
        {
            Room(c, s_Wall, s_Wood);
            NightWindow(c, 300, 90, 220, 170);
            // desk with the letter
            Rect(c, 90, 470, 340, 30, C("#7a5136"), 4); Rect(c, 110, 500, 24, 120, C("#4a3020")); Rect(c, 386, 500, 24, 120, C("#4a3020"));
            Rect(c, 200, 448, 110, 26, C("#efe3c8"), 2);
            Rect(c, 330, 430, 36, 40, C("#c0c0c0"), 6);
            // table with the lamp
            Rect(c, 540, 470, 190, 24, C("#7a5136"), 4); Rect(c, 625, 494, 20, 126, C("#4a3020"));
            Rect(c, 605, 420, 60, 50, C("#8d6a3b"), 8); Rect(c, 622, 330, 26, 92, C("#f2e6c9").WithAlpha(0.5f), 10);
            // shelf with the radio
            Rect(c, 850, 460, 250, 18, C("#7a5136"));
            Rect(c, 880, 350, 190, 110, C("#5d6d5a"), 10); Rect(c, 900, 372, 90, 50, C("#c8d6a0"), 6);
            using (var knob = new SKPaint { IsAntialias = true, Color = C("#2c3a2a") }) { c.DrawCircle(1030, 385, 18, knob); c.DrawCircle(1030, 430, 12, knob); }
            // open door
            Rect(c, 1130, 190, 120, 410, C("#0b1020"));
            // The door leaf is shorter at its free edge (210 to 590) than at its hinge (190 to
            // 600), which makes it look swung open.
            var door = new SKPath(); door.MoveTo(1130, 190); door.LineTo(1170, 210); door.LineTo(1170, 590); door.LineTo(1130, 600); door.Close();
            Fill(c, door, C("#6b4a33"));
        });
        // At (505, 245) the layer's middle falls on (635, 375), the middle of the lamp's glass.
        // The product of two sines with unrelated speeds drops to -0.75 or below only briefly and
        // unevenly, and the glow is hidden just then, which reads as a flicker.
        Move(Layer("lampglow", 260, 260, c => Glow(c, 130, 130, 128, C("#ffc861"), 0.75f)), "505", "245", "gt(sin(t*11)*sin(t*4.3),-0.75)");
        // The puff rises 40 pixels above the mug and starts again; its middle, 20 pixels into the
        // layer, stays over the mug's middle at x 348.
        Move(Layer("steam", 40, 60, c => Glow(c, 20, 30, 18, SKColors.White, 0.35f)), "328", "400-mod(t*12,40)");
        // The pointer crosses 70 pixels of the radio's scale in 5 units of t, then jumps back to
        // the left.
        Move(Layer("dial", 16, 40, c => Rect(c, 4, 0, 8, 40, C("#d9534f"))), "910+mod(t*14,70)", "377");
    }

    /// <summary>
    /// kind is tested twice: inside Background for the still object and again afterwards for what
    /// moves on it. A new kind needs a case in both; one that neither switch knows gives the bare
    /// wooden table without an error.
    /// </summary>
    private void Closeup(string kind)
    {
        Background(c =>
        {
            VerticalGradient(c, new SKRect(0, 0, Width, Height), C("#3b2a20"), C("#1a120d"));
            for (var i = 0; i < 16; i++) Line(c, 0, i * 48, Width, i * 48 + 20, C("#2e2119"), 3);
            switch (kind)
            {
                case "letter":
                    Rect(c, 330, 80, 620, 560, C("#efe3c8"), 6);
                    // Handwriting without words: the game lays the letter's text over the sheet in the player's language.
                    Scrawl(c, 380, 170, 300, C("#3a2a1e"));
                    // The line ends step back by 60 pixels in a cycle of three (880, 820, 760,
                    // then 880 again), like the ragged edge of written text.
                    for (var i = 0; i < 5; i++) Line(c, 380, 240 + i * 40, 880 - (i % 3) * 60, 240 + i * 40, C("#8a7460"), 3);
                    Scrawl(c, 760, 450, 120, C("#3a2a1e"));
                    break;
                case "chart":
                    Rect(c, 160, 70, 960, 580, C("#dfe9ef"), 6);
                    for (var i = 1; i < 12; i++) Line(c, 160 + i * 80, 70, 160 + i * 80, 650, C("#9fb6c4"), 2);
                    for (var i = 1; i < 7; i++) Line(c, 160, 70 + i * 83, 1120, 70 + i * 83, C("#9fb6c4"), 2);
                    var tide = new SKPath(); tide.MoveTo(160, 400);
                    for (var x = 160; x <= 1120; x += 20) tide.LineTo(x, 360 + 90 * MathF.Sin(x / 70f));
                    Stroke(c, tide, C("#2f5d7c"), 5);
                    Rect(c, 200, 100, 340, 12, C("#2f5d7c"), 4);
                    break;
                case "lamp":
                    Rect(c, 520, 520, 240, 60, C("#8d6a3b"), 12);
                    Rect(c, 560, 230, 160, 290, C("#f2e6c9").WithAlpha(0.35f), 60);
                    Rect(c, 600, 170, 80, 60, C("#5a4a30"), 10);
                    break;
                case "radio":
                    Rect(c, 240, 170, 800, 400, C("#5d6d5a"), 24);
                    Rect(c, 290, 220, 460, 170, C("#c8d6a0"), 10);
                    for (var i = 0; i < 10; i++) Line(c, 310 + i * 44, 240, 310 + i * 44, 270, C("#4a5a3a"), 3);
                    using (var knob = new SKPaint { IsAntialias = true, Color = C("#2c3a2a") }) { c.DrawCircle(880, 290, 60, knob); c.DrawCircle(880, 470, 40, knob); }
                    for (var i = 0; i < 6; i++) Line(c, 300, 430 + i * 20, 740, 430 + i * 20, C("#3f4c3d"), 6);
                    break;
            }
        });
        switch (kind)
        {
            case "lamp":
                // The glow's middle rests at (640, 400), inside the glass drawn above; both it and
                // the flame bob by 3 pixels because they share one layer.
                Move(Layer("flame", 360, 360, c => { Glow(c, 180, 180, 178, C("#ffb347"), 0.9f); Icons.Draw(c, "flame", 180, 200, 120, C("#fff1b8")); }), "460", "220+3*sin(t*9)", "gt(sin(t*13)*sin(t*5.1),-0.8)");
                break;
            case "radio":
                // The needle travels from 320 towards 720 in 10 units of t, which keeps it within
                // the dial drawn from 290 to 750.
                Move(Layer("needle", 12, 150, c => Rect(c, 2, 0, 8, 150, C("#d9534f"))), "320+mod(t*40,400)", "230");
                Move(Layer("led", 50, 50, c => Glow(c, 25, 25, 24, C("#7ee787"))), "855", "150", "lt(mod(t,0.8),0.4)");
                RadioWaves(1100, 160);
                break;
            case "letter":
                Move(Layer("candle", 300, 300, c => Glow(c, 150, 150, 148, C("#ffc861"), 0.35f)), "980", "60+4*sin(t*6)");
                break;
            case "chart":
                // The ring's radius of 60 and half its 8 pixel stroke reach 64, inside the 70 the
                // layer has around its middle. It shows for 1.1 of every 1.6 units of t.
                Move(Layer("circle", 140, 140, c => Stroke(c, CirclePath(70, 70, 60), C("#d9534f"), 8)), "700", "250", "lt(mod(t,1.6),1.1)");
                break;
        }
    }

    // A line of handwriting with no letters in it: loops along a base line.
    private static void Scrawl(SKCanvas c, float x, float y, float width, SKColor ink)
    {
        var path = new SKPath();
        path.MoveTo(x, y);
        // Each loop is 14 pixels wide, and every third one (dx 0, 42, 84) ends 4 pixels above the
        // base line for an uneven hand. Only whole loops are drawn, so a width that is no multiple
        // of 14 is overrun: 300 gives 22 loops and ends at 308.
        for (var dx = 0f; dx < width; dx += 14)
            path.CubicTo(x + dx + 4, y - 22, x + dx + 10, y - 22, x + dx + 14, y - (dx % 42 == 0 ? 4 : 0));
        Stroke(c, path, ink, 3);
    }

    private static SKPath CirclePath(float x, float y, float r) { var p = new SKPath(); p.AddCircle(x, y, r); return p; }

    private void Station()
    {
        var glow = Scene.time == "glow";
        Background(c =>
        {
            Room(c, C("#1f2a33"), C("#2a2f36"));
            NightWindow(c, 80, 100, 240, 180);
            if (Has("shelves"))
                for (var r = 0; r < 4; r++)
                {
                    Rect(c, 980, 120 + r * 100, 260, 12, s_Wood);
                    // A book's top is lowered by the same 0, 6 or 12 pixels its height loses, so
                    // books of different heights all stand on their shelf.
                    for (var b = 0; b < 8; b++) Rect(c, 990 + b * 30, 60 + r * 100 + (b % 3) * 6, 24, 60 - (b % 3) * 6, b % 2 == 0 ? C("#d9534f") : C("#dfe9ef"), 2);
                }
            Rect(c, 430, 150, 420, 320, C("#3b4248"), 18);
            Rect(c, 460, 180, 360, 250, Has("terminalon") ? C("#0c2a14") : C("#080b0c"), 10);
            // Odd lines end 80 pixels earlier than even ones, at 680 instead of 760.
            if (Has("terminalon")) for (var i = 0; i < 6; i++) Line(c, 490, 220 + i * 32, 760 - (i % 2) * 80, 220 + i * 32, C("#7ee787"), 6);
            Rect(c, 400, 470, 480, 60, C("#4a3a2e"), 6);
            Rect(c, 600, 448, 80, 14, C("#9aa5ad"), 4);
            PlaceFigures([260f, 1000f], 660, 1.1f, "", c);
        });
        // The glow belongs to a lit terminal only. At the "glow" time it is cyan, stronger and
        // given no flicker condition; otherwise it drops out while sin(t*7) is at or below -0.9.
        if (Has("terminalon")) Move(Layer("screenglow", 520, 420, c => GlowEllipse(c, 260, 210, 516, 416, glow ? C("#7ff0ff") : C("#7ee787"), glow ? 0.55f : 0.3f)), "380", "100", glow ? "" : "gt(sin(t*7),-0.9)");
        if (Has("radiowaves")) RadioWaves(640, 120);
        // The layer is as large as the window's glass. The fixed seed puts the drops in the same
        // places on each build, and the layer falls 20 pixels and snaps back three times per unit
        // of t.
        Move(Layer("rainwin", 240, 180, c => { var d = new Dice(7); for (var i = 0; i < 40; i++) { var x = d.Range(0, 240); var y = d.Range(0, 180); Line(c, x, y, x - 3, y + 14, SKColors.White.WithAlpha(0.3f), 2); } }), "80", "100+mod(t*60,20)");
    }

    private void StationWindow()
    {
        Background(c =>
        {
            VerticalGradient(c, new SKRect(0, 0, Width, Height), C("#05070e"), C("#141c2e"));
            VerticalGradient(c, new SKRect(140, 80, 1140, 560), C("#0a1020"), C("#1a2a44"));
            Fill(c, Island(900, 560, 700, 60), C("#05070c"));
            Rect(c, 120, 60, 1040, 20, s_Wood); Rect(c, 120, 560, 1040, 40, s_Wood);
            Rect(c, 120, 60, 20, 540, s_Wood); Rect(c, 1140, 60, 20, 540, s_Wood); Rect(c, 630, 60, 20, 520, s_Wood);
            PlaceFigures([420f], 720, 1.4f, "", c);
        });
        // The conditions are added, which works as "or": the buoy shows whenever one of them is 1.
        // Each cycle of 4.2 has three flashes of 0.3 and one of 0.6, then darkness from 2.6 on.
        Move(Layer("buoy", 90, 90, c => Glow(c, 45, 45, 44, C("#ff5a4f"))), "900", "430", "lt(mod(t,4.2),0.3)+between(mod(t,4.2),0.6,0.9)+between(mod(t,4.2),1.2,1.5)+between(mod(t,4.2),2.0,2.6)");
        Move(WaveStrip("waves", C("#5a6f90").WithAlpha(0.6f), 10, 120), $"-mod(t*70,{Width})", "500");
        // The layer is as wide as the glass and 960 tall, twice the distance it slides, so while y
        // runs from -480 to 0 the rows from 0 to 480 stay under it.
        var rainDrops = Layer("drops", 1000, 960, c => { var d = new Dice(11); for (var i = 0; i < 140; i++) { var x = d.Range(0, 1000); var y = d.Range(0, 960); Line(c, x, y, x - 5, y + 24, SKColors.White.WithAlpha(0.3f), 2); } });
        Move(rainDrops, "140", "mod(t*500,480)-480");
    }

    private void Terminal()
    {
        var alarm = Has("alarm");
        Background(c =>
        {
            Rect(c, 0, 0, Width, Height, C("#1d2226"));
            Rect(c, 60, 40, 1160, 640, C("#3b4248"), 40);
            VerticalGradient(c, new SKRect(110, 80, 1170, 640), C("#0f3a1c"), C("#06170b"));
            // A 2 pixel line of 18 percent black every 6 pixels darkens the screen by about 6
            // percent on average; ScreenShade relies on that figure.
            for (var y = 80; y < 640; y += 6) Line(c, 110, y, 1170, y, SKColors.Black.WithAlpha(0.18f), 2);
            var ink = alarm ? C("#ff8a80") : C("#8dfc9c");
            // The screen's lines as bars of its ink, as long as the lines they stand for: the words are the game's
            // to draw in the player's language (the computer screens' buttons and pages). Below the heading, only
            // the screens that show their lines as they are read out have them; the others hold the game's panels.
            var shown = Has("boot") || Has("entries") ? Scene.screen.Count : Math.Min(1, Scene.screen.Count);
            // Bar widths follow the text length, at 26 pixels a character for the heading and 21
            // for the rest, capped at 960: ten characters give 260 or 210, and 46 or more in a
            // later line reach the cap. Rows are 56 pixels apart, the same step the cover boxes
            // and the cursor use.
            for (var i = 0; i < shown; i++)
                Rect(c, 160, 150 + i * 56 - (i == 0 ? 30 : 24), Math.Min(960, Scene.screen[i].Length * (i == 0 ? 26 : 21)), i == 0 ? 26 : 18, ink.WithAlpha(0.55f), 6);
            if (Has("grid"))
                for (var i = 0; i < 5; i++)
                {
                    // Slots and names come from Hotspots, so the icons stay under the areas the
                    // player can choose; the icon's name is the hotspot's in lower case.
                    var (x, y, size) = Hotspots.GridSlot(i);
                    var name = Hotspots.ByFilm["C2_Grid"][i].Name;
                    Rect(c, x, y, size, size, C("#8dfc9c").WithAlpha(0.15f), 14);
                    Icons.Draw(c, name.ToLowerInvariant(), x + size / 2f, y + size / 2f, size * 0.9f, C("#8dfc9c"));
                }
            if (Has("envelope")) Icons.Draw(c, "envelope", 1000, 260, 180, C("#8dfc9c"));
        });
        // The cursor waits one row below the last line of Scene.screen, counting lines that are
        // not drawn as bars, and shows for half of each unit of t.
        Move(Layer("cursor", 26, 44, c => Rect(c, 0, 0, 26, 44, C("#8dfc9c"))), "160", F(120 + Scene.screen.Count * 56), "lt(mod(t,1),0.5)");
        if (Has("boot"))
            for (var i = 1; i < Scene.screen.Count; i++)
                _Picture.Boxes.Add(new TimedBox(150, 100 + i * 56, 1000, 58, "0x08200f", $"lt(t,{F(0.8 + i * 0.9)})"));
        if (Has("waveform"))
        {
            // The curve is two pictures wide because the layer slides left by up to one; a
            // narrower one would uncover the right side before the jump back.
            var wave = Layer("waveform", Width * 2, 160, c =>
            {
                var p = new SKPath(); p.MoveTo(0, 80);
                for (var x = 0; x <= Width * 2; x += 8) p.LineTo(x, 80 + 60 * MathF.Sin(x / 23f) * MathF.Sin(x / 190f));
                Stroke(c, p, C("#8dfc9c"), 4);
            });
            Move(wave, $"-mod(t*160,{Width})", "440");
        }
        if (Has("scroll"))
        {
            // The remainders give each row other bar lengths without random numbers: row 3 has a
            // middle bar of 150 + 39 = 189 pixels.
            var log = Layer("log", 900, 900, c => { for (var i = 0; i < 24; i++) { Rect(c, 0, 20 + i * 36, 60, 16, C("#5fd06f"), 4); Rect(c, 90, 20 + i * 36, 150 + (i * 53) % 120, 16, C("#5fd06f"), 4); Rect(c, 420, 20 + i * 36, 40 + (i * 31) % 50, 16, C("#5fd06f"), 4); } });
            Move(log, "780", "460-t*10");
            // The log scrolls up from behind the lower bezel, so the bezel and the desk are drawn over its tail.
            _Picture.Boxes.Add(new TimedBox(760, 640, 420, 40, "0x3b4248", "1"));
            // The colours of these two boxes repeat those of the casing and the desk in
            // Background, so a change there must be made here too, or the cover becomes visible.
            _Picture.Boxes.Add(new TimedBox(760, 680, 520, 40, "0x1d2226", "1"));
        }
        // Entries appear as they are read out: screen line i shows from the start of spoken line i.
        if (Has("entries"))
            for (var i = 1; i < Scene.screen.Count && i < _Lines.Count; i++)
                _Picture.Boxes.Add(new TimedBox(150, 100 + i * 56, 1000, 58, ScreenShade(129 + i * 56), $"lt(t,{F(_Lines[i].Start)})"));
        // This wash and the fade below cover exactly the screen's rectangle, 110 to 1170 by 80 to
        // 640, and leave the casing alone.
        if (alarm) _Picture.Boxes.Add(new TimedBox(110, 80, 1060, 560, "red@0.18", "lt(mod(t,0.8),0.35)"));
        // The darkening starts 3 before the film's end but never before 1: a length of 20 gives
        // 17, a length of 3 gives 1.
        if (Has("fade")) _Picture.Boxes.Add(new TimedBox(110, 80, 1060, 560, "black@0.6", $"gt(t,{F(Math.Max(1, _Length - 3))})"));
    }

    // The screen's colour at a height (its gradient, darkened as much as the scan lines darken it on average).
    private static string ScreenShade(int y)
    {
        var f = Math.Clamp((y - 80) / 560f, 0, 1);
        // The factor 0.94 stands for the scan lines. For entry 1 at y 185, f is 0.1875, so green
        // goes from 58 towards 23 to 51.4, times 0.94 is 48, and the whole colour is 0x0d3017.
        int Mix(int a, int b) => (int)Math.Round((a + (b - a) * f) * 0.94f);
        return $"0x{Mix(0x0f, 0x06):x2}{Mix(0x3a, 0x17):x2}{Mix(0x1c, 0x0b):x2}";
    }

    private void Underwater()
    {
        Background(c =>
        {
            VerticalGradient(c, new SKRect(0, 0, Width, Height), C("#0d4a6b"), C("#021018"));
            var rock = new SKPath(); rock.MoveTo(300, 720); rock.CubicTo(420, 420, 860, 400, 1000, 720); rock.Close();
            Fill(c, rock, C("#06141c"));
            var tower = new SKPath(); tower.MoveTo(600, 480); tower.LineTo(620, 200); tower.LineTo(680, 200); tower.LineTo(700, 480); tower.Close();
            Fill(c, tower, C("#c9d6dc"));
            Rect(c, 600, 170, 100, 40, C("#2a3a44"), 6);
            // Here the figures are given a motion term, a slow bob of 8 pixels, where the rooms
            // pass none.
            PlaceFigures([300f, 960f], 650, 1.1f, "+8*sin(t*0.9)", c);
        });
        // The layer's middle lands on (650, 190), the middle of the lamp room drawn on top of the
        // tower.
        Move(Layer("lamp", 300, 300, c => Glow(c, 150, 150, 148, C("#fff1b8"), 1f)), "500", "40");
        Move(Layer("beam", 700, 240, c => GlowEllipse(c, 350, 120, 696, 236, C("#fff1b8"), 0.3f)), "300+320*sin(t*0.7)", "80");
        var bubble = Layer("bubble", 24, 24, c => { using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.White.WithAlpha(0.6f) }; c.DrawCircle(12, 12, 9, p); });
        // One bubble layer serves all five moves; speed and starting phase depend on i, so they do
        // not rise in step. Bubble 2 starts at 720 - 280 = 440 and rises 84 per unit of t. The way
        // of 760 leads from just below the picture to y -40, where the 24 pixel layer is out of
        // sight before it jumps back.
        for (var i = 0; i < 5; i++) Move(bubble, F(250 + i * 190) + $"+10*sin(t*2+{i})", $"720-mod(t*{60 + i * 12}+{i * 140},760)");
        Move(Layer("caustic", Width * 2, 120, c => { for (var x = 0; x < Width * 2; x += 90) Glow(c, x, 60, 60, C("#7fd3ff"), 0.15f); }), $"-mod(t*30,{Width})", "0");
    }

    // The credits' words are the game's own roll, in the player's language; the film is its night sky.
    private void Credits()
    {
        Background(c =>
        {
            VerticalGradient(c, new SKRect(0, 0, Width, Height), C("#04060c"), C("#0d1424"));
            Glow(c, 640, 720, 500, C("#1b2a52"), 0.8f);
        });
        var stars = Layer("stars", Width, Height * 2, c => { var d = new Dice(5); for (var i = 0; i < 90; i++) Glow(c, d.Range(0, Width), d.Range(0, Height * 2), d.Range(2, 5), SKColors.White, 0.6f); });
        // The star layer is two pictures tall and climbs by at most one, so it covers the sky
        // throughout; a round takes 60 units of t.
        Move(stars, "0", $"-mod(t*12,{Height})");
    }

    private void Splash()
    {
        Background(c => VerticalGradient(c, new SKRect(0, 0, Width, Height), C("#05070e"), C("#0f1a30")));
        // The layer holds the whole glow, so it fades out before the layer's edges (a cut glow shows as a box).
        var logo = Layer("logo", Width, 700, c =>
        {
            Glow(c, 640, 350, 330, C("#4fc3f7"), 0.35f);
            Text(c, "HALCYRA", 640, 385, 140, SKColors.White, align: SKTextAlign.Center);
        });
        // The offset of 10 brings the glow's middle from 350 to 360, half the picture's height.
        // The logo is absent until t passes 0.3.
        Move(logo, "0", "10", "gt(t,0.3)");
    }

    // The menu film loops: every motion repeats exactly over the film's length.
    private void Menu()
    {
        const float horizon = 420;
        var period = F(_Length);
        Background(c =>
        {
            SkyAndSea(c, horizon);
            IslandWithCottage(c, 900, horizon, 1.2f);
            var tower = new SKPath(); tower.MoveTo(1080, horizon - 40); tower.LineTo(1092, horizon - 190); tower.LineTo(1112, horizon - 190); tower.LineTo(1124, horizon - 40); tower.Close();
            Fill(c, tower, C("#c9d6dc"));
        });
        // One full sine over the film's length brings the beam back to its starting place and
        // direction at the loop.
        Move(Layer("beam", 800, 200, c => GlowEllipse(c, 400, 100, 796, 196, C("#fff1b8"), 0.35f)), $"700+420*sin(2*PI*t/{period})", F(horizon - 300));
        // The speed is derived from the length, so the far waves travel exactly one picture width
        // per film and the near ones two: at a length of 16 that is 80 and 160 pixels per unit of
        // t. A fixed speed would make them jump at the loop.
        Move(WaveStrip("waves_far", C("#6a7fb0").WithAlpha(0.55f), 6, 80), $"-mod(t*{F(Width / _Length)},{Width})", F(horizon + 40));
        Move(WaveStrip("waves_near", C("#8a9fd0").WithAlpha(0.6f), 12, 160), $"-mod(t*{F(2 * Width / _Length)},{Width})", F(horizon + 200));
        // The blink has a fixed period of 2, so it joins up at the loop when the film's length is
        // a multiple of 2.
        Move(Layer("buoy", 60, 60, c => Glow(c, 30, 30, 28, C("#ff5a4f"))), "420", F(horizon + 20), "lt(mod(t,2),0.5)");
    }
}
