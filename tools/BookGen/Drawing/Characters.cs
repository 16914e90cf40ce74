/*
 * Draws a child at any place and size on the page by stacking filled shapes, where each shape
 * covers the ones before it, so the order of the calls decides what lies in front. Draw moves the
 * canvas into body units and then picks one of two figures: a front view, whose arms are worked
 * out from the pose's angles, or a side view, which takes its joints straight from the pose. Both
 * hand colours and outlines to the Painter, which settles colour or line art and supplies the
 * small random shifts. Nothing is kept between calls, and each canvas change is undone by a
 * matching Restore.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;

namespace TofiAR.BookGen.Drawing;

/// <summary>
/// Tofi (white peci, koko shirt) and Tofira (pink hijab, long dress), drawn as simple puppets so
/// every page shows the same two children in a new pose. One body unit is one pixel at scale 1;
/// a standing child is about 640 units tall with the feet at the origin.
/// </summary>
public static class Characters
{
    /// <summary>
    /// Arm lengths for the front view; side poses give elbow and hand directly. OpenHand divides by
    /// the distance from elbow to hand, which equals Forearm, so Forearm must stay above zero.
    /// </summary>
    private const float UpperArm = 112;
    private const float Forearm = 100;
    /// <summary>
    /// Shared by the boy's front and side heads. Ears, hair and peci sit at fixed offsets that suit
    /// 100, so they do not follow a change made here.
    /// </summary>
    private const float HeadRadius = 100;

    public static void Draw(Painter p, Kid kid, Pose pose, float x, float y, float scale, bool mirror = false)
    {
        SKCanvas c = p.Canvas;
        c.Save();
        // Translate comes before Scale so that x and y stay in the caller's units; the other way
        // round the position itself would be scaled. Outline widths shrink and grow with the
        // figure. A negative x scale mirrors it about the line x, which turns a side pose to face
        // left.
        c.Translate(x, y);
        c.Scale(mirror ? -scale : scale, scale);
        if (pose.Side)
        {
            DrawSide(p, pose);
        }
        else
        {
            DrawFront(p, kid, pose);
        }
        c.Restore();
    }

    private static void DrawFront(Painter p, Kid kid, Pose pose)
    {
        // Sitting lowers the shirt or dress, head and shoulders by 150 units, as y grows
        // downwards. The legs or lap below are placed without dy, because they rest on the ground
        // in either case.
        float dy = pose.Seated ? 150 : 0;
        bool boy = kid == Kid.Tofi;
        SKColor cloth = boy ? Palette.Koko : Palette.Dress;

        if (pose.Seated)
        {
            p.Oval(0, -64, 150, 62, boy ? Palette.Pants : Palette.Dress);
        }
        else if (boy)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // LegSpread is degrees from vertical here. At the default 4, each ankle lands
                // about 11 units outside its hip (sin 4° × 160) and at y of about -30, so the shoe
                // reaches just below the origin line.
                float a = pose.LegSpread * MathF.PI / 180;
                var hip = new SKPoint(side * 38, -190);
                var ankle = new SKPoint(hip.X + (side * MathF.Sin(a) * 160), hip.Y + (MathF.Cos(a) * 160));
                p.Capsule(hip, ankle, 64, Palette.Pants);
                p.Oval(ankle.X + (side * 10), ankle.Y + 12, 44, 24, Palette.Shoe);
            }
        }
        else
        {
            // The dress hides the legs, so the angle becomes a plain sideways shift of the shoes:
            // the default 4 moves each one out by 10, to x = ±54. The dress is drawn afterwards
            // and covers the shoe tops.
            float spread = pose.LegSpread * 2.5f;
            p.Oval(-44 - spread, -18, 42, 22, Palette.Shoe);
            p.Oval(44 + spread, -18, 42, 22, Palette.Shoe);
        }

        if (boy)
        {
            KokoShirt(p, dy);
        }
        else
        {
            LongDress(p, dy, pose.Seated);
        }

        var head = new SKPoint(0, -505 + dy);
        p.Canvas.Save();
        // The pivot is 100 units above the head's centre, which is the crown of the boy's head.
        // The boy's neck and collar are drawn inside the same rotation, so they tilt along with
        // the head.
        p.Canvas.RotateDegrees(pose.HeadTilt, head.X, head.Y - 100);
        if (boy)
        {
            p.RoundRect(new SKRect(-24, -420 + dy, 24, -384 + dy), 10, Palette.Skin);
            p.RoundRect(new SKRect(-50, -404 + dy, 50, -380 + dy), 12, Palette.KokoTrim);
            BoyHead(p, head, pose.Face, pose.FaceTurn);
        }
        else
        {
            GirlHead(p, head, pose.Face, pose.FaceTurn);
        }
        p.Canvas.Restore();

        // Arms come last so that raised or folded hands lie over the face and clothes. Side -1 is
        // the arm on the viewer's left before mirroring; a held object goes to the other arm.
        Arm(p, new SKPoint(-80, -368 + dy), -1, pose.LeftArm, cloth, Held.Nothing, pose.OpenHands);
        Arm(p, new SKPoint(80, -368 + dy), 1, pose.RightArm, cloth, pose.Held, pose.OpenHands);
    }

    private static void Arm(Painter p, SKPoint shoulder, float side, (float Upper, float Lower) angles, SKColor sleeve, Held held,
        bool open = false)
    {
        // Both angles are measured from straight down, so bending the upper arm does not turn the
        // forearm with it. For Wave's right arm (120, 168), the shoulder at (80, -368) gives an
        // elbow near (177, -424) and a hand near (198, -522).
        SKPoint elbow = Along(shoulder, side, angles.Upper, UpperArm);
        SKPoint hand = Along(elbow, side, angles.Lower, Forearm);
        p.Limb(sleeve, 46, shoulder, elbow, hand);
        if (held == Held.Toothbrush)
        {
            // The brush slants up and inwards, since subtracting side × 70 moves towards the body
            // on either arm. It is drawn before the hand, which then covers the grip.
            var tip = new SKPoint(hand.X - (side * 70), hand.Y - 50);
            p.Capsule(new SKPoint(hand.X + (side * 10), hand.Y + 16), tip, 14, new SKColor(0x42, 0xA5, 0xF5));
            p.RoundRect(new SKRect(tip.X - 14, tip.Y - 22, tip.X + 10, tip.Y + 2), 6, SKColors.White);
        }
        if (open)
        {
            OpenHand(p, elbow, hand, side);
            return;
        }
        p.Circle(hand.X, hand.Y, 27, Palette.Skin);
    }

    // An open hand seen from the palm: four fingers on along the forearm, the thumb towards the head.
    private static void OpenHand(Painter p, SKPoint elbow, SKPoint hand, float side)
    {
        var dir = hand - elbow;
        float len = MathF.Sqrt((dir.X * dir.X) + (dir.Y * dir.Y));
        // Unit vector along the forearm, with a second one at right angles to it, so the fingers
        // keep their fan whichever way the arm points.
        var up = new SKPoint(dir.X / len, dir.Y / len);
        var across = new SKPoint(-up.Y, up.X);
        for (int f = 0; f < 4; f++)
        {
            // Centres the four fingers on the forearm's line at offsets -16.5, -5.5, 5.5 and 16.5.
            // The spacing equals the finger width of 11, and the middle two reach 7 units further.
            float off = (f - 1.5f) * 11;
            float reach = f is 1 or 2 ? 34 : 27;
            var root = new SKPoint(hand.X + (up.X * 12) + (across.X * off), hand.Y + (up.Y * 12) + (across.Y * off));
            p.Capsule(root, new SKPoint(root.X + (up.X * reach), root.Y + (up.Y * reach)), 11, Palette.Skin);
        }
        // The thumb points inwards, towards the head.
        var thumb = new SKPoint(hand.X - (side * 16), hand.Y + 4);
        p.Capsule(thumb, new SKPoint(thumb.X - (side * 18), thumb.Y - 14), 11, Palette.Skin);
        // The palm is drawn last to cover the roots of the fingers and thumb.
        p.Oval(hand.X, hand.Y, 25, 28, Palette.Skin);
    }

    private static SKPoint Along(SKPoint from, float side, float degrees, float length)
    {
        // 0° points down, 90° straight out to the given side and 180° up; negative angles cross in
        // front of the body. Cosine drives y because the angle starts from the vertical and y
        // grows downwards.
        float a = degrees * MathF.PI / 180;
        return new SKPoint(from.X + (side * MathF.Sin(a) * length), from.Y + (MathF.Cos(a) * length));
    }

    private static void KokoShirt(Painter p, float dy)
    {
        using var shirt = new SKPath();
        shirt.MoveTo(-70, -396 + dy);
        shirt.LineTo(70, -396 + dy);
        shirt.QuadTo(96, -392 + dy, 98, -360 + dy);
        shirt.LineTo(104, -192 + dy);
        shirt.QuadTo(104, -168 + dy, 80, -168 + dy);
        shirt.LineTo(-80, -168 + dy);
        shirt.QuadTo(-104, -168 + dy, -104, -192 + dy);
        shirt.LineTo(-98, -360 + dy);
        shirt.QuadTo(-96, -392 + dy, -70, -396 + dy);
        shirt.Close();
        p.Fill(shirt, Palette.Koko);
        p.RoundRect(new SKRect(-15, -392 + dy, 15, -172 + dy), 6, Palette.KokoTrim);
        // Even the widest gap of 56 puts the fourth button at -194, still above the placket's
        // lower end at -172.
        float buttonGap = p.Jitter(46, 56, 52);
        for (int i = 0; i < 4; i++)
        {
            p.Circle(0, -362 + dy + (i * buttonGap), p.Jitter(5, 7, 6), Palette.Ink, outlined: false);
        }
        // Embroidery down both sides of the placket.
        using var stitch = new SKPath();
        float step = p.Jitter(14, 22, 18);
        float depth = p.Jitter(4, 9, 6);
        // The loop runs in unshifted shirt units and adds dy only to the points, so a seated shirt
        // gets the same stitching. The zigzags point towards the placket; the greatest depth, 9,
        // leaves them 17 units from the centre, clear of its edge at 15.
        for (float yy = -385 + p.Jitter(0, step, 0); yy < -185; yy += step)
        {
            stitch.MoveTo(-26, yy + dy);
            stitch.LineTo(-26 + depth, yy + (step / 2) + dy);
            stitch.LineTo(-26, yy + step + dy);
            stitch.MoveTo(26, yy + dy);
            stitch.LineTo(26 - depth, yy + (step / 2) + dy);
            stitch.LineTo(26, yy + step + dy);
        }
        // Painter.Line turns black in line art instead of being skipped, so this test is what
        // keeps the embroidery out of the coloring pictures.
        if (!p.LineArt)
        {
            p.Line(stitch, Palette.KokoTrim, 4);
        }
        p.Line(new SKPoint(-100, -200 + dy), new SKPoint(100, -200 + dy), Palette.Darker(Palette.Koko, 0.8f), 4);
    }

    private static void LongDress(Painter p, float dy, bool seated)
    {
        // When seated, -150 cancels the shift in dy and puts the hem at the ground, 0. Standing,
        // the hem stays at -38 so that the shoes show beneath it.
        float hemY = seated ? -150 + dy : -38;
        float hemX = seated ? 112 : 150;
        using var dress = new SKPath();
        dress.MoveTo(-66, -398 + dy);
        dress.LineTo(66, -398 + dy);
        dress.QuadTo(94, -394 + dy, 96, -362 + dy);
        dress.LineTo(hemX, hemY - 10);
        dress.QuadTo(hemX, hemY + 8, hemX - 20, hemY + 8);
        dress.LineTo(-hemX + 20, hemY + 8);
        dress.QuadTo(-hemX, hemY + 8, -hemX, hemY - 10);
        dress.LineTo(-96, -362 + dy);
        dress.QuadTo(-94, -394 + dy, -66, -398 + dy);
        dress.Close();
        p.Fill(dress, Palette.Dress);
        if (!p.LineArt)
        {
            p.Canvas.Save();
            // The dots are laid out as a plain grid wider than the bodice and cut to the dress by
            // this clip. The Restore below must follow, or the head and arms drawn later would be
            // clipped too.
            p.Canvas.ClipPath(dress, antialias: true);
            float gap = p.Jitter(38, 54, 46);
            float r = p.Jitter(5, 9, 7);
            float phaseX = p.Jitter(0, gap, 0);
            int row = 0;
            for (float yy = -360 + dy + p.Jitter(0, gap, 0); yy < hemY - 30; yy += gap, row++)
            {
                // Odd rows start half a gap further right, which staggers the dots: with a gap of
                // 46 they shift by 23.
                for (float xx = -170 + phaseX + ((row & 1) * gap / 2); xx < 150; xx += gap)
                {
                    p.ShadeCircle(xx, yy, r, Palette.DressDots);
                }
            }
            p.Canvas.Restore();
        }
        using var hem = new SKPath();
        hem.MoveTo(-hemX + 6, hemY - 18);
        float wave = p.Jitter(18, 30, 24);
        // Each curve starts where the last one ended, so the step must equal the curve's width.
        // Without jitter a standing hem gets 12 waves of 24, running from -144 to 144.
        for (float xx = -hemX + 6; xx < hemX - 20; xx += wave)
        {
            hem.QuadTo(xx + (wave / 2), hemY - 34, xx + wave, hemY - 18);
        }
        p.Line(hem, Palette.HijabShade, 5);
    }

    private static void BoyHead(Painter p, SKPoint c, Face face, float turn)
    {
        // Ears go down first, so the head circle covers their inner halves.
        p.Circle(c.X - 98, c.Y + 12, 22, Palette.Skin);
        p.Circle(c.X + 98, c.Y + 12, 22, Palette.Skin);
        p.Circle(c.X, c.Y, HeadRadius, Palette.Skin);
        // The fringe: four locks whose tips wander a little from page to page.
        using var hair = new SKPath();
        hair.MoveTo(c.X - 96, c.Y - 50);
        hair.LineTo(c.X + 96, c.Y - 50);
        hair.LineTo(c.X + 93, c.Y - 24);
        // Lock tips from right to left, as offsets from the head's centre. They must stay in
        // falling order between 93 and -93, because each lock starts at the previous tip and
        // arches up to a control point midway; the first one, unjittered, runs from 93 to 40
        // through 66.5.
        float[] tips = [40 + p.Jitter(-8, 8, 0), -6 + p.Jitter(-8, 8, 0), -52 + p.Jitter(-8, 8, 0)];
        float prev = 93;
        foreach (float tip in tips)
        {
            hair.QuadTo(c.X + ((prev + tip) / 2), c.Y - 40 - p.Jitter(-5, 5, 0), c.X + tip, c.Y - 22 + p.Jitter(-4, 6, 0));
            prev = tip;
        }
        hair.QuadTo(c.X + ((prev - 93) / 2), c.Y - 38, c.X - 93, c.Y - 24);
        hair.Close();
        p.Fill(hair, Palette.Hair);
        // The peci goes over the hair to cover the fringe's flat top edge.
        Peci(p, c);
        Features(p, c, face, turn, 1f);
    }

    private static void Peci(Painter p, SKPoint c)
    {
        using var peci = new SKPath();
        peci.MoveTo(c.X - 90, c.Y - 44);
        peci.LineTo(c.X - 82, c.Y - 120);
        peci.QuadTo(c.X + p.Jitter(-10, 10, 0), c.Y - 140 - p.Jitter(-4, 6, 0), c.X + 82, c.Y - 120);
        peci.LineTo(c.X + 90, c.Y - 44);
        peci.QuadTo(c.X, c.Y - 60, c.X - 90, c.Y - 44);
        peci.Close();
        p.Fill(peci, Palette.Peci);
        using var band = new SKPath();
        band.MoveTo(c.X - 88, c.Y - 64);
        band.QuadTo(c.X, c.Y - 80, c.X + 88, c.Y - 64);
        p.Line(band, Palette.PeciBand, 8);
        float dotGap = p.Jitter(16, 26, 22);
        float shift = p.Jitter(-8, 8, 0);
        for (int i = -3; i <= 3; i++)
        {
            float dx = (i * dotGap) + shift;
            // Drops dots that would run off the side of the cap. With the plain gap of 22 the
            // outermost sit at ±66 and all seven show; a gap of 26 without shift puts them at ±78,
            // leaving five. The middle three are raised by 4 to follow the domed top.
            if (MathF.Abs(dx) < 74)
            {
                p.ShadeCircle(c.X + dx, c.Y - 100 - (MathF.Abs(i) < 2 ? 4 : 0), 4, Palette.PeciBand);
            }
        }
    }

    private static void GirlHead(Painter p, SKPoint c, Face face, float turn)
    {
        using var drape = new SKPath();
        drape.MoveTo(c.X - 104, c.Y + 10);
        drape.QuadTo(c.X - 140, c.Y + 120, c.X - 112, c.Y + 168);
        drape.QuadTo(c.X, c.Y + 200, c.X + 112, c.Y + 168);
        drape.QuadTo(c.X + 140, c.Y + 120, c.X + 104, c.Y + 10);
        drape.Close();
        p.Fill(drape, Palette.Hijab);
        p.Circle(c.X, c.Y - 4, 118, Palette.Hijab);
        using var fold = new SKPath();
        fold.MoveTo(c.X - 70, c.Y + 150);
        fold.QuadTo(c.X, c.Y + 172, c.X + 70, c.Y + 150);
        p.Line(fold, Palette.HijabShade, 5);
        // The face sits 14 units below the hood's centre, so more cloth shows above the forehead
        // than beside the chin. Features are placed from this point, not from the head's centre.
        var face0 = new SKPoint(c.X, c.Y + 14);
        p.Circle(face0.X, face0.Y, 84, Palette.Skin);
        using var rim = new SKPath();
        // Skia measures arc angles clockwise from the right, so 160° plus a sweep of 220° passes
        // over the top and ends at 20°, leaving the rim open under the chin.
        rim.AddArc(new SKRect(face0.X - 96, face0.Y - 96, face0.X + 96, face0.Y + 96), 160, 220);
        p.Line(rim, Palette.HijabShade, 6);
        // A small brooch under the chin, the same on every page.
        p.Circle(c.X, c.Y + 112, 12, Palette.DressDots);
        Features(p, face0, face, turn, 0.86f);
    }

    private static void Features(Painter p, SKPoint c, Face face, float turn, float k)
    {
        // k scales every offset, size and line width, so one set of numbers serves the boy's face
        // (1) and the girl's smaller one (0.86). The turn moves eyes, brows, cheeks and mouth
        // together while the head's outline stays put: 30 at full size puts the eyes at -6 and 66.
        float ex = 36 * k;
        float ey = c.Y + (4 * k);
        float x0 = c.X + (turn * k);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = x0 + (side * ex);
            // Eyes and mouth are chosen separately. Sleepy and Calm share closed eyes and differ
            // in the mouth, Happy pairs arched eyes with the default smile, and Grin pairs open
            // eyes with an open mouth.
            switch (face)
            {
                case Face.Happy:
                    p.Line(Arc(x - (14 * k), ey + (6 * k), x, ey - (10 * k), x + (14 * k), ey + (6 * k)), Palette.Ink, 7 * k);
                    break;
                case Face.Sleepy:
                case Face.Calm:
                    p.Line(Arc(x - (14 * k), ey, x, ey + (12 * k), x + (14 * k), ey), Palette.Ink, 7 * k);
                    break;
                default:
                    p.Oval(x, ey, 13 * k, 18 * k, Palette.Ink, outlined: false);
                    p.ShadeCircle(x + (4 * k), ey - (6 * k), 5 * k, SKColors.White);
                    break;
            }
            p.Line(Arc(x - (15 * k), ey - (30 * k), x, ey - (38 * k), x + (15 * k), ey - (30 * k)), Palette.Hair, 5 * k);
            p.ShadeCircle(x0 + (side * 62 * k), c.Y + (36 * k), 16 * k, Palette.Cheek);
        }
        float my = c.Y + (40 * k);
        switch (face)
        {
            case Face.Grin:
                using (var mouth = new SKPath())
                {
                    mouth.MoveTo(x0 - (26 * k), my);
                    mouth.QuadTo(x0, my + (46 * k), x0 + (26 * k), my);
                    mouth.Close();
                    p.Fill(mouth, new SKColor(0xB8, 0x3B, 0x3B), outlined: true);
                }
                p.ShadeCircle(x0, my + (16 * k), 9 * k, new SKColor(0xF2, 0x8B, 0x8B));
                break;
            case Face.Sleepy:
                p.Oval(x0, my + (8 * k), 10 * k, 13 * k, new SKColor(0xB8, 0x3B, 0x3B));
                break;
            case Face.Calm:
                p.Line(Arc(x0 - (14 * k), my, x0, my + (12 * k), x0 + (14 * k), my), Palette.Ink, 6 * k);
                break;
            default:
                p.Line(Arc(x0 - (24 * k), my, x0, my + (22 * k), x0 + (24 * k), my), Palette.Ink, 6 * k);
                break;
        }
    }

    /// <summary>
    /// One quadratic curve pulled towards (cx, cy) without reaching it: with level ends and a
    /// control point 22 units lower, the middle dips by 11. The sign of that offset decides between
    /// a smile and an arch.
    /// </summary>
    private static SKPath Arc(float x1, float y1, float cx, float cy, float x2, float y2)
    {
        var path = new SKPath();
        path.MoveTo(x1, y1);
        path.QuadTo(cx, cy, x2, y2);
        return path;
    }

    private static void DrawSide(Painter p, Pose pose)
    {
        // The far arm and leg reuse the near joints, moved slightly back and up, and are drawn
        // before the torso so that it hides their upper ends.
        var back = new SKPoint(-16, -6);
        // In line art the Painter looks up region colours by exact match, and a darkened shade
        // would miss the garment's entry. The far limbs therefore keep the plain colour there.
        SKColor farCloth = p.LineArt ? Palette.Koko : Palette.Darker(Palette.Koko, 0.85f);
        SKColor farPants = p.LineArt ? Palette.Pants : Palette.Darker(Palette.Pants, 0.8f);

        p.Limb(farCloth, 44, pose.Shoulder + back, pose.Elbow + back, pose.Hand + back);
        p.Circle(pose.Hand.X + back.X, pose.Hand.Y + back.Y, 25, Palette.SkinShade);
        p.Limb(farPants, 62, pose.Hip + back, pose.Knee + back, pose.Ankle + back);
        Foot(p, pose, pose.Ankle + back);

        p.Capsule(pose.Hip, pose.Shoulder, 132, Palette.Koko);
        // The placket runs down the front edge of the shirt.
        SKPoint along = pose.Shoulder - pose.Hip;
        // Hip and Shoulder must differ in a side pose: with a length of 0 the division below gives
        // NaN and the placket has no usable position.
        float len = MathF.Sqrt((along.X * along.X) + (along.Y * along.Y));
        var normal = new SKPoint(-along.Y / len, along.X / len);
        if (normal.X < 0 || (normal.X == 0 && normal.Y > 0))
        {
            normal = new SKPoint(-normal.X, -normal.Y);
        }
        // The torso capsule is 132 wide, so its edge lies 66 from the middle line. At 40, a strip
        // 16 wide reaches 48 and stays within the shirt.
        var front = new SKPoint(normal.X * 40, normal.Y * 40);
        p.Line(pose.Hip + front, pose.Shoulder + front, Palette.KokoTrim, 16);

        p.Limb(Palette.Pants, 62, pose.Hip, pose.Knee, pose.Ankle);
        Foot(p, pose, pose.Ankle);

        p.Canvas.Save();
        // The head is drawn facing right and then turned clockwise about its centre, so an angle
        // near 90, such as Ruku's 84, points the face at the floor.
        p.Canvas.RotateDegrees(pose.HeadAngle, pose.Head.X, pose.Head.Y);
        SideHead(p, pose.Head, pose.Face);
        p.Canvas.Restore();

        // The near arm follows the head so that it passes in front. The finger is drawn before the
        // hand circle, which covers its base.
        p.Limb(Palette.Koko, 46, pose.Shoulder, pose.Elbow, pose.Hand);
        if (pose.PointFinger)
        {
            p.Capsule(pose.Hand, pose.Hand + new SKPoint(44, -6), 14, Palette.Skin);
        }
        p.Circle(pose.Hand.X, pose.Hand.Y, 27, Palette.Skin);
    }

    private static void Foot(Painter p, Pose pose, SKPoint ankle)
    {
        // The ankle is passed in because the far leg's is shifted. Toes back draws a skin-coloured
        // foot behind the ankle; otherwise a shoe extends in front of it.
        if (pose.ToesBack)
        {
            p.Oval(ankle.X - 20, ankle.Y + 4, 34, 22, Palette.Skin);
        }
        else
        {
            p.Oval(ankle.X + 22, ankle.Y + 10, 44, 22, Palette.Shoe);
        }
    }

    private static void SideHead(Painter p, SKPoint c, Face face)
    {
        p.Circle(c.X, c.Y, HeadRadius, Palette.Skin);
        using var hair = new SKPath();
        hair.MoveTo(c.X - 98, c.Y - 50);
        hair.LineTo(c.X + 60, c.Y - 50);
        hair.QuadTo(c.X + 40, c.Y - 26, c.X + 10, c.Y - 34);
        hair.QuadTo(c.X - 40, c.Y - 20, c.X - 46, c.Y + 30);
        hair.QuadTo(c.X - 70, c.Y + 50, c.X - 90, c.Y + 40);
        hair.QuadTo(c.X - 104, c.Y, c.X - 98, c.Y - 50);
        hair.Close();
        p.Fill(hair, Palette.Hair);
        // The ear comes after the hair so that it shows on top of the side lock.
        p.Circle(c.X - 44, c.Y + 16, 17, Palette.Skin);
        Peci(p, c);
        float ex = c.X + 50;
        float ey = c.Y + 4;
        // Here the face changes just the eye: Calm and Sleepy close it, every other value opens
        // it, and the mouth keeps one shape.
        if (face is Face.Calm or Face.Sleepy)
        {
            p.Line(Arc(ex - 12, ey, ex, ey + 11, ex + 12, ey), Palette.Ink, 7);
        }
        else
        {
            p.Oval(ex, ey, 11, 17, Palette.Ink, outlined: false);
            p.ShadeCircle(ex + 3, ey - 6, 4, SKColors.White);
        }
        p.Line(Arc(ex - 14, ey - 30, ex, ey - 37, ex + 14, ey - 30), Palette.Hair, 5);
        p.ShadeCircle(c.X + 44, c.Y + 38, 15, Palette.Cheek);
        p.Line(Arc(c.X + 58, c.Y + 48, c.X + 74, c.Y + 60, c.X + 88, c.Y + 44), Palette.Ink, 6);
    }
}
