/*
 * Composes one film's picture: PNG files in a work folder, plus a ScenePicture saying where and
 * when each one shows. Compose makes the artist, then DrawPlace picks a drawing method by the
 * scene's place. Those methods paint the still through Background and add overlays by writing a
 * PNG with Layer and passing its path to Move, with positions and visibility as ffmpeg expressions
 * of time t. While figures are placed, their spots go into _FigureSpots, which AddSpeakers reads
 * last to put a glow behind whoever is talking. The drawing therefore has to finish before
 * AddSpeakers runs.
 */
using System.Globalization;
using Halcyra.ContentBuilder.Sources;
using Halcyra.ContentBuilder.Voice;
using SkiaSharp;
using static Halcyra.ContentBuilder.Art.ArtKit;

namespace Halcyra.ContentBuilder.Art;

/// <summary>Composes a film's picture from its scene description: place, light, cast and moving props.</summary>
internal sealed partial class SceneArtist
{
    // Where the first two of the cast stand.
    private static readonly float[] s_CastX = [200f, 340f];

    private readonly FilmScript _Film;
    private readonly DemoSources _Sources;
    private readonly string _Dir;
    private readonly double _Length;
    private readonly IReadOnlyList<LineTiming> _Lines;
    private readonly Palette _Pal;
    /// <summary>
    /// Keyed by character id and looked up by a line's Speaker. X and Y are the centre of the
    /// speaker's glow in film pixels. Bob is appended to the Y expression as it is, so it must be
    /// empty or start with an operator, as in "+6*sin(t*1.4)".
    /// </summary>
    private readonly Dictionary<string, (float X, float Y, string Bob)> _FigureSpots = [];
    /// <summary>
    /// Null after the constructor; Compose sets it before DrawPlace, because Background, Move and
    /// PlaceFigures all write through it.
    /// </summary>
    private ScenePicture _Picture = null!;

    private SceneArtist(FilmScript film, DemoSources sources, string dir, double length, IReadOnlyList<LineTiming> lines)
    {
        _Film = film;
        _Sources = sources;
        _Dir = dir;
        _Length = length;
        _Lines = lines;
        _Pal = Palette.For(film.scene.time);
    }

    private SceneDescription Scene => _Film.scene;
    private bool Has(string prop) => Scene.props.Contains(prop);

    /// <summary>Draws the film's layers into a work folder and describes how they move.</summary>
    public static ScenePicture Compose(FilmScript film, DemoSources sources, string dir, double length, IReadOnlyList<LineTiming> lines, bool looping)
    {
        // The folder must exist before the first PNG is written into it.
        Directory.CreateDirectory(dir);
        var artist = new SceneArtist(film, sources, dir, length, lines);
        artist._Picture = new ScenePicture { Background = Path.Combine(dir, "background.png"), Fades = !looping };
        artist.DrawPlace();
        // Has to follow DrawPlace: before that _FigureSpots is empty and no line would get a glow.
        artist.AddSpeakers();
        return artist._Picture;
    }

    /// <summary>
    /// The name becomes the file name, so two different pictures in one film need different names
    /// or the later one replaces the earlier.
    /// </summary>
    private string Layer(string name, int w, int h, Action<SKCanvas> draw)
    {
        var path = Path.Combine(_Dir, name + ".png");
        Png(path, w, h, draw);
        return path;
    }

    // Texts drawn on the background must stay out of the band the game's interface covers.
    private void Background(Action<SKCanvas> draw)
    {
        // The drawing runs inside CollectTexts so that the texts it draws come back with their
        // boxes. The check follows the drawing, and a box whose bottom sits exactly on
        // InterfaceBandTop still passes. Texts on overlay layers do not go through this check.
        var texts = CollectTexts(() => Png(_Picture.Background, Width, Height, draw));
        foreach (var (text, box) in texts)
            if (box.Bottom > InterfaceBandTop)
                throw new InvalidDataException($"{_Film.name}: the text '{text}' reaches {box.Bottom:0} px, into the band below {InterfaceBandTop:0} px that the choices and subtitles cover");
    }

    private void Move(string png, string x, string y, string enable = "") => _Picture.Layers.Add(new MovingLayer(png, x, y, enable));

    /// <summary>
    /// Invariant culture keeps the decimal point. Under a culture with a decimal comma, 1.5 would
    /// become "1,5", and ffmpeg would read the comma as an argument separator inside between(...).
    /// </summary>
    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private void DrawPlace()
    {
        // The match is exact and case-sensitive, and a place without a case stops the build
        // instead of giving an empty picture. The four close-ups share one method and differ only
        // in the subject passed.
        switch (Scene.place)
        {
            case "sea": Sea(); break;
            case "jetty": Jetty(); break;
            case "causeway": Causeway(); break;
            case "boathouse": Boathouse(); break;
            case "cottage": Cottage(); break;
            case "letter": Closeup("letter"); break;
            case "lamp": Closeup("lamp"); break;
            case "radio": Closeup("radio"); break;
            case "chart": Closeup("chart"); break;
            case "station": Station(); break;
            case "terminal": Terminal(); break;
            case "window": StationWindow(); break;
            case "underwater": Underwater(); break;
            case "credits": Credits(); break;
            case "splash": Splash(); break;
            case "menu": Menu(); break;
            default: throw new InvalidDataException($"{_Film.name}: unknown place '{Scene.place}'");
        }
    }

    // A glow behind a figure while its character speaks. Voices without a figure get nothing in the picture: the
    // subtitles name every speaker in the player's language.
    private void AddSpeakers()
    {
        foreach (var line in _Lines)
        {
            // Also skips cast members beyond the positions a place offers, since they were never
            // given a spot.
            if (!_FigureSpots.TryGetValue(line.Speaker, out var spot)) continue;
            var character = _Sources.GetCharacter(line.Speaker);
            var glow = Layer("speak_" + line.Speaker, 200, 200, c => Glow(c, 100, 100, 98, C(character.color), 0.55f));
            // Subtracting 100, half the layer's size, centres the glow on the spot. With Y 300 on
            // a ferry in fair weather the expression is "200+6*sin(t*1.4)", so the glow rides with
            // the figure. Each line adds its own layer, visible only from its start to its end.
            Move(glow, F(spot.X - 100), $"{F(spot.Y - 100)}{spot.Bob}", $"between(t,{F(line.Start)},{F(line.End)})");
        }
    }

    /// <summary>
    /// Runs inside a Background drawing callback and records spots as well as painting, so that
    /// callback should run once per film; a second run would add the same figures to the picture's
    /// list again.
    /// </summary>
    private void PlaceFigures(float[] xs, float baseY, float scale, string bob, SKCanvas canvas)
    {
        // The adjusted base is used for the drawing, the glow and the head position alike, which
        // keeps all three together.
        baseY = HighestBase(baseY, scale);
        // Stops at the shorter of the two lists, so extra cast members are left out of the
        // picture.
        for (var i = 0; i < Scene.cast.Count && i < xs.Length; i++)
        {
            var who = _Sources.GetCharacter(Scene.cast[i]);
            Figure(canvas, xs[i], baseY, scale, C(who.color));
            _FigureSpots[who.id] = (xs[i], baseY - 90 * scale, bob);
            _Picture.Figures.Add(new FigureSpot(who.id, xs[i], baseY - FigureHeight * scale));
        }
    }

    /// <summary>
    /// Must come first in a background, since the two gradients cover the whole canvas.
    /// </summary>
    private void SkyAndSea(SKCanvas c, float horizon)
    {
        VerticalGradient(c, new SKRect(0, 0, Width, horizon), _Pal.SkyTop, _Pal.SkyBottom);
        VerticalGradient(c, new SKRect(0, horizon, Width, Height), _Pal.SeaTop, _Pal.SeaBottom);
        if (_Pal.Stars)
        {
            // The seed comes from the film's name, so star positions do not depend on the clock.
            // Each star takes four values in turn; adding or reordering a draw shifts every star
            // after it.
            var dice = new Dice(Seed(_Film.name));
            for (var i = 0; i < 90; i++)
                Glow(c, dice.Range(0, Width), dice.Range(0, horizon - 20), dice.Range(2, 5), SKColors.White, dice.Range(0.4f, 0.9f));
        }
        // The low glow for dusk and dawn sits on the horizon, the pale disc for night and calm
        // high in the sky. Other times get neither.
        if (Scene.time is "dusk" or "dawn") Glow(c, 980, horizon - 10, 160, _Pal.Light, 0.8f);
        else if (Scene.time is "night" or "calm") Glow(c, 1050, 120, 46, C("#f4f1de"), 1f);
    }

    private static SKPath Island(float x, float horizon, float w, float h)
    {
        var p = new SKPath();
        p.MoveTo(x - w / 2, horizon + 2);
        // The control points pull the curve up without it reaching them: the crest is about 0.82
        // of h, so a height of 120 rises some 98 px. Both ends lie 2 px under the horizon, which
        // leaves no gap at the waterline.
        p.CubicTo(x - w / 3, horizon - h, x + w / 4, horizon - h * 1.2f, x + w / 2, horizon + 2);
        p.Close();
        return p;
    }

    private void IslandWithCottage(SKCanvas c, float x, float horizon, float scale)
    {
        Fill(c, Island(x, horizon, 520 * scale, 120 * scale), _Pal.Land);
        // A house with a pitched roof, so the lit window does not read as a box around a glow.
        var house = new SKPath();
        // The walls start 70 px above the horizon at scale 1, inside the hill, so the house never
        // floats over the slope.
        house.MoveTo(x - 30 * scale, horizon - 70 * scale);
        house.LineTo(x - 30 * scale, horizon - 106 * scale);
        house.LineTo(x, horizon - 128 * scale);
        house.LineTo(x + 30 * scale, horizon - 106 * scale);
        house.LineTo(x + 30 * scale, horizon - 70 * scale);
        house.Close();
        Fill(c, house, ArtKit.Shade(_Pal.Land, 1.6f));
        // Centred on the window pane drawn next (x - 14 plus half of 12 gives x - 8), so move the
        // two together. The pane goes on top to keep its edges sharp.
        Glow(c, x - 8 * scale, horizon - 92 * scale, 24 * scale, _Pal.Light, 0.9f);
        Rect(c, x - 14 * scale, horizon - 98 * scale, 12 * scale, 12 * scale, _Pal.Light);
    }

    private string WaveStrip(string name, SKColor color, float amplitude, float spacing)
    {
        // Twice the film's width, because callers slide the strip left by up to one Width; at the
        // largest shift its second half still fills the frame.
        return Layer(name, Width * 2, 60, c =>
        {
            var p = new SKPath();
            for (var x = 0f; x <= Width * 2; x += spacing)
            {
                p.MoveTo(x, 30);
                // Each arc spans half the spacing and leaves the other half open. A quadratic
                // curve reaches only halfway to its control point, so an amplitude of 14 gives a
                // crest of 7 px.
                p.QuadTo(x + spacing / 4, 30 - amplitude, x + spacing / 2, 30);
            }
            Stroke(c, p, color, 3);
        });
    }

    // Open water: horizon, island, ferry with the cast aboard, waves, gulls, rain and lightning by props.
    private void Sea()
    {
        const float horizon = 360;
        Background(c =>
        {
            SkyAndSea(c, horizon);
            if (Has("island")) IslandWithCottage(c, 300, horizon, 1f);
            if (Has("islandfar")) IslandWithCottage(c, 240, horizon, 0.45f);
            if (Has("buoy")) { Rect(c, 820, horizon + 20, 18, 40, C("#d9534f"), 4); Line(c, 829, horizon + 20, 829, horizon - 6, C("#333333"), 3); }
        });
        // Pixels a second for the far waves. The near ones run at double speed, which gives depth.
        var slow = Scene.time == "storm" ? 90 : 30;
        Move(WaveStrip("waves_far", ArtKit.Shade(_Pal.SeaTop, 1.5f).WithAlpha(0.6f), 6, 80), $"-mod(t*{slow},{Width})", F(horizon + 40));
        Move(WaveStrip("waves_near", ArtKit.Shade(_Pal.SeaTop, 1.9f).WithAlpha(0.7f), 14, 160), $"-mod(t*{slow * 2},{Width})", F(horizon + 230));
        if (Has("underlight")) Move(Layer("underlight", 300, 200, c => Glow(c, 150, 100, 140, C("#9ff3ff"), 0.8f)), "820", F(horizon + 120), "gt(sin(t*2.1),-0.3)");
        if (Has("buoylight")) Move(Layer("buoylight", 60, 60, c => Glow(c, 30, 30, 28, C("#ff5a4f"), 1f)), "1000", F(horizon - 40), "lt(mod(t,1.2),0.5)");
        if (Has("ferry") || Has("ferryaway"))
        {
            // With "ferryaway" the ferry leaves without passengers, and the cast is drawn on a
            // jetty instead.
            var away = Has("ferryaway");
            var bob = Scene.time == "storm" ? "+14*sin(t*2.6)" : "+6*sin(t*1.4)";
            var ferry = Layer("ferry", 760, 330, c =>
            {
                var hull = new SKPath();
                hull.MoveTo(20, 220); hull.LineTo(740, 220); hull.LineTo(660, 310); hull.LineTo(90, 310); hull.Close();
                Fill(c, hull, C("#6b3d2e"));
                Rect(c, 90, 206, 600, 16, C("#d9c6a5"));
                Rect(c, 470, 110, 180, 100, C("#c8b79a"), 6);
                Rect(c, 492, 130, 50, 40, _Pal.Light.WithAlpha(0.85f), 4);
                Rect(c, 570, 130, 50, 40, _Pal.Light.WithAlpha(0.85f), 4);
                if (!away)
                {
                    var xs = s_CastX;
                    for (var i = 0; i < Scene.cast.Count && i < 2; i++)
                    {
                        var who = _Sources.GetCharacter(Scene.cast[i]);
                        Figure(c, xs[i], 206, 0.9f, C(who.color));
                    }
                }
            });
            // The departing ferry slides left 12 px a second: from 700 at the start to 580 after
            // ten seconds.
            var fx = away ? "700-t*12" : "300";
            // The ferry rides high enough that its passengers' faces (at the top of their bob) stay above the band
            // the choices and subtitles use.
            var ferryY = Math.Min(horizon + 40, InterfaceBandTop - 4 - 14 - (206 - 0.9f * 122));
            // The cap works out as InterfaceBandTop - 114.2. The protected point lies 96.2 px down
            // the layer, so with the storm's 14 px swing it comes no lower than 4 px above the
            // band. A larger swing needs a larger allowance there.
            Move(ferry, fx, $"{F(ferryY)}{bob}");
            if (!away)
            {
                for (var i = 0; i < Scene.cast.Count && i < 2; i++)
                {
                    // The figures were drawn in the ferry layer's own coordinates, so the layer's
                    // position is added: the first stands at 300 + 200 = 500, the second at 640.
                    // The 81 is PlaceFigures' offset of 90 at scale 0.9. These numbers must follow
                    // the layer's left edge, s_CastX and the deck height.
                    _FigureSpots[Scene.cast[i]] = (300 + (i == 0 ? 200 : 340), ferryY + 206 - 81, bob);
                    _Picture.Figures.Add(new FigureSpot(Scene.cast[i], 300 + s_CastX[i], ferryY + 206 - FigureHeight * 0.9f));
                }
            }
            else
            {
                // Writes to the same path as the first background and takes its place, so
                // everything this view needs is drawn again here, with the jetty and the one
                // figure left on it.
                Background(c =>
                {
                    SkyAndSea(c, horizon);
                    if (Has("island")) IslandWithCottage(c, 300, horizon, 1f);
                    var jetty = new SKPath();
                    jetty.MoveTo(0, 600); jetty.LineTo(520, 600); jetty.LineTo(520, 630); jetty.LineTo(0, 630); jetty.Close();
                    Fill(c, jetty, C("#3b2a20"));
                    PlaceFigures([260f], 600, 1f, "", c);
                });
            }
        }
        if (Has("gulls"))
        {
            var gull = Layer("gull", 60, 30, c =>
            {
                var p = new SKPath(); p.MoveTo(2, 20); p.QuadTo(15, 2, 30, 18); p.QuadTo(45, 2, 58, 20);
                Stroke(c, p, SKColors.White.WithAlpha(0.9f), 4);
            });
            // Runs from -100 to 1300 and starts over every 20 seconds. The gull is 60 px wide, so
            // it is wholly past the left edge when it reappears.
            Move(gull, "mod(100+t*70,1400)-100", "140+12*sin(t*2)");
            Move(gull, "mod(600+t*55,1400)-100", "200+10*sin(t*2.4+1)");
        }
        if (Has("stars") && Scene.time == "calm")
            Move(Layer("reflection", 200, 300, c => Glow(c, 100, 150, 95, C("#f4f1de"), 0.25f)), "950", "420+4*sin(t)");
        if (Has("rain")) Rain();
        // The sum works as an "or", since ffmpeg shows the box for any value but zero: a flash of
        // 0.12 seconds every 6.7 seconds from the start, and one more at 9.4.
        if (Has("lightning")) _Picture.Boxes.Add(new TimedBox(0, 0, Width, Height, "white@0.55", "lt(mod(t,6.7),0.12)+between(t,9.4,9.5)"));
    }

    private void Rain()
    {
        var rain = Layer("rain", Width, Height * 2, c =>
        {
            var dice = new Dice(Seed(_Film.name + "rain"));
            // Sparse, and falling a whole number of pixels a frame: dense fast rain cost more bits than the rest of the film.
            for (var i = 0; i < 200; i++)
            {
                var x = dice.Range(0, Width); var y = dice.Range(0, Height * 2);
                Line(c, x, y, x - 8, y + 34, SKColors.White.WithAlpha(0.35f), 2);
            }
        });
        // The layer is two frames tall and moves from -Height up to 0, so it covers the frame at
        // every offset.
        Move(rain, "0", $"mod(t*600,{Height})-{Height}");
    }

    private void Jetty()
    {
        const float horizon = 300;
        var night = Scene.time == "night";
        Background(c =>
        {
            SkyAndSea(c, horizon);
            var hill = new SKPath();
            hill.MoveTo(520, horizon + 5); hill.CubicTo(700, 120, 1100, 110, 1280, 160); hill.LineTo(1280, 560); hill.LineTo(520, 560); hill.Close();
            Fill(c, hill, _Pal.Land);
            if (Has("cottage"))
            {
                Rect(c, 900, 170, 170, 100, ArtKit.Shade(_Pal.Land, 2.2f), 4);
                var roof = new SKPath(); roof.MoveTo(885, 172); roof.LineTo(985, 110); roof.LineTo(1085, 172); roof.Close();
                Fill(c, roof, C("#3a2226"));
                Glow(c, 950, 215, 60, _Pal.Light, 0.9f);
                Rect(c, 930, 196, 40, 36, _Pal.Light);
                Rect(c, 1010, 200, 34, 70, night ? C("#f7d58b") : C("#2a1d18"));
            }
            var planks = new SKPath(); planks.MoveTo(0, 560); planks.LineTo(760, 520); planks.LineTo(820, 720); planks.LineTo(0, 720); planks.Close();
            Fill(c, planks, C("#4a3426"));
            for (var i = 0; i < 12; i++) Line(c, i * 70, 560 - i * 3.3f, i * 70 + 60, 720, C("#2c1f16"), 3);
            for (var i = 0; i < 5; i++) Rect(c, 60 + i * 170, 500 - i * 8, 22, 90, C("#2c1f16"), 3);
            PlaceFigures([300f, 520f], 640, 1.1f, "", c);
        });
        Move(WaveStrip("waves", ArtKit.Shade(_Pal.SeaTop, 1.6f).WithAlpha(0.5f), 6, 90), $"-mod(t*25,{Width})", F(horizon + 60));
        // Centred on 950, 215, the same point as the glow in the background. It goes dark only
        // while the product of the two sines is at or below -0.6, which gives short, uneven
        // flickers.
        if (Has("cottage")) Move(Layer("windowglow", 160, 160, c => Glow(c, 80, 80, 78, _Pal.Light, 0.5f)), "870", "135", "gt(sin(t*9)*sin(t*3.1),-0.6)");
        if (Has("lantern")) Move(Layer("lantern", 120, 120, c => Glow(c, 60, 60, 58, C("#ffc861"), 0.9f)), "380", "470+4*sin(t*3)");
        // Lit for about 2.4 seconds, then dark for as long, since a full turn of sin(t*1.3) takes
        // some 4.8 seconds.
        if (Has("beacon")) Move(Layer("beacon", 420, 420, c => Glow(c, 210, 210, 205, C("#fff1b8"), 0.65f)), "775", "-20", "gt(sin(t*1.3),0)");
        if (Has("radiowaves")) RadioWaves(990, 170);
    }

    private void RadioWaves(float x, float y)
    {
        for (var i = 0; i < 3; i++)
        {
            var r = 40 + i * 40;
            // The 8 extra pixels leave 4 on each side, enough for the half of the 5 px stroke that
            // falls outside the radius.
            var ring = Layer("ring" + i, r * 2 + 8, r * 2 + 8, c =>
            {
                using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = C("#e58fa0").WithAlpha(0.8f) };
                c.DrawCircle(r + 4, r + 4, r, p);
            });
            // Each ring shows for 0.4 of every 1.2 seconds and starts 0.3 after the next smaller
            // one, so the signal seems to spread. At 0.35 seconds the first two are lit, at 0.9
            // only the largest.
            Move(ring, F(x - r - 4), F(y - r - 4), $"lt(mod(t-{F(i * 0.3)},1.2),0.4)");
        }
    }

    private void Causeway()
    {
        const float horizon = 330;
        Background(c =>
        {
            SkyAndSea(c, horizon);
            IslandWithCottage(c, 1020, horizon, 0.8f);
            var path = new SKPath(); path.MoveTo(560, 720); path.LineTo(720, 720); path.LineTo(660, horizon + 10); path.LineTo(640, horizon + 10); path.Close();
            Fill(c, path, C("#b59c7a"));
            var sand = new SKPath(); sand.MoveTo(0, 600); sand.CubicTo(300, 560, 900, 580, 1280, 620); sand.LineTo(1280, 720); sand.LineTo(0, 720); sand.Close();
            // Drawn after the path so that the sand covers its near end, and before the figures so
            // that they stand on top.
            Fill(c, sand, C("#8f7a5f"));
            PlaceFigures([420f, 860f], 660, 1.1f, "", c);
        });
        Move(WaveStrip("waves", SKColors.White.WithAlpha(0.35f), 5, 100), $"-mod(t*18,{Width})", F(horizon + 90));
        // The glow climbs 3 px a second, as y grows downwards: 30 px higher after ten seconds.
        Move(Layer("sunglow", 400, 400, c => Glow(c, 200, 200, 196, C("#ffd9a0"), 0.35f)), "780", F(horizon - 230) + "-t*3");
    }
}
