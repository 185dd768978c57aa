/*
 * Defines how each animal looks as a set of nested classes derived from Species. A class supplies
 * outlines through Head and Body, face settings through Face, and overrides drawing hooks that
 * paint its own parts on the canvas they are given. Colours come mostly from the CharacterLook
 * argument, and its Variant string switches extra markings or clothes on or off. The classes keep
 * no state of their own: shapes are rebuilt on each read and hooks share only coordinates, so
 * parts that must meet repeat the same numbers. Within a hook, later calls cover earlier ones.
 */
using System.Numerics;
using ArtForge.Raster;
using static ArtForge.Raster.Shapes;

namespace ArtForge.Art;

/// <summary>The animal designs. Each one keeps its silhouette across its colour variants.</summary>
public static class SpeciesSet
{
    public static readonly Rgba Pink = Rgba.Hex("FF8FA8");
    /// <summary>
    /// Inside the nested classes the bare name White means this slightly warm tone, not the pure
    /// Rgba.White.
    /// </summary>
    public static readonly Rgba White = Rgba.Hex("FFFDF7");

    public sealed class Alpaca : Species
    {
        public override Shape Head => Ellipse(HX, HY + 2, 30, 30);
        public override FaceSpec Face => new(42, 50, 63, 49, 41, 70, Cheeks: true);
        /// <summary>
        /// Five overlapping circles are merged so that the outline bulges like wool. Inked one by
        /// one, they would show lines where they cross.
        /// </summary>
        public override Shape Body => Union(Circle(BX - 8, BY - 2, 15), Circle(BX + 8, BY - 4, 15), Circle(BX - 10, BY + 10, 13),
            Circle(BX + 10, BY + 9, 14), Circle(BX, BY + 2, 18));

        public override void Back(Canvas c, CharacterLook l) =>
            Ink.Part(c, Union(Circle(95, 90, 8), Circle(99, 82, 6)), l.Belly, shade: 2);

        /// <summary>
        /// The right ear is darkened by 0.1 to push it back, and only the left one gets a pink
        /// inside. That ear's ellipse and turn are written twice, once to paint it and once to
        /// bound the pink, so edit both together.
        /// </summary>
        public override void BehindHead(Canvas c, CharacterLook l)
        {
            Ink.Part(c, Ellipse(77, 23, 6, 13).Rotate(18, 77, 23), l.Main.Shade(0.1f), shade: 2);
            Ink.Part(c, Ellipse(43, 22, 6, 13).Rotate(-14, 43, 22), l.Main, shade: 2);
            Ink.Inside(c, Ellipse(43, 23, 3, 9).Rotate(-14, 43, 23), Ellipse(43, 22, 6, 13).Rotate(-14, 43, 22), Pink.Tint(0.3f), 0);
        }

        public override void HeadDetails(Canvas c, CharacterLook l)
        {
            // A tuft of wool on the crown.
            Ink.Part(c, Union(Circle(47, 28, 9), Circle(58, 24, 10), Circle(69, 28, 9), Circle(55, 32, 8)), l.Belly, shade: 3);
            // The muzzle follows the wool, and the mouth lines follow the muzzle, because each
            // lies on top of the one before.
            var muzzle = Ellipse(40, 67, 15, 11);
            Ink.Part(c, muzzle, l.Belly, w: 2.5f, shade: 3);
            c.Fill(Curve(2.5f, 33, 62, 36, 64, 39, 61), Ink.Line);
            c.Fill(Stroke(2.4f, new Vector2(36, 64), new(36, 68)), Ink.Line);
        }
    }

    public sealed class Chicken : Species
    {
        public override Shape Head => Ellipse(HX, HY + 2, 31, 30);
        public override FaceSpec Face => new(44, 48, 64, 47, 30, 60, EyeRing: true, Beak: true, BeakColour: Rgba.Hex("FFB92E"));

        /// <summary>
        /// Three tail feathers fan out: they turn by -35, -10 and 15 degrees about points near x =
        /// 90, close to the body, so their outer ends spread while the roots stay together. The
        /// shade grows by 0.08 per feather and sets them apart.
        /// </summary>
        public override void Back(Canvas c, CharacterLook l)
        {
            for (int i = 0; i < 3; i++)
                Ink.Part(c, Ellipse(96, 80 + i * 8, 11, 5).Rotate(-35 + i * 25, 90, 86 + i * 6), l.Main.Shade(0.08f * i), shade: 2);
        }

        public override void BehindHead(Canvas c, CharacterLook l) =>
            Ink.Part(c, Union(Circle(46, 25, 7.5f), Circle(56, 20, 8.5f), Circle(66, 24, 7)), l.Accent, shade: 3);

        /// <summary>
        /// The wing is painted here, after the belly patch, so it lies over it. It takes the place
        /// of an arm, as BackArm draws nothing.
        /// </summary>
        public override void BodyDetails(Canvas c, CharacterLook l)
        {
            Ink.Inside(c, Ellipse(BX - 6, BY + 5, 14, 13), Body, l.Belly);
            Ink.Part(c, Ellipse(76, 95, 13, 9).Rotate(20, 76, 95), l.Main.Shade(0.12f), w: 3, shade: 2);
        }

        public override void HeadDetails(Canvas c, CharacterLook l) =>
            Ink.Part(c, Ellipse(34, 72, 5, 7.5f), l.Accent, w: 2.5f, shade: 2);

        /// <summary>
        /// Called for one foot at a time; the flag picks the position and darkens the rear foot.
        /// Leg and toes are merged before inking, so no line separates them.
        /// </summary>
        public override void Feet(Canvas c, CharacterLook l, bool back)
        {
            var o = Rgba.Hex("FFA62B");
            float x = back ? 78 : 54;
            Ink.Part(c, Union(Ellipse(x, 118, 10, 4.5f), Capsule(x, 110, x, 118, 3)), back ? o.Shade(0.1f) : o, w: 3, shade: 1);
        }

        /// <summary>
        /// Deliberately empty, so that this animal gets no arm from the base class.
        /// </summary>
        public override void BackArm(Canvas c, CharacterLook l) { }
    }

    public sealed class Cat : Species
    {
        public override FaceSpec Face => new(42, 51, 64, 50, 44, 66);

        public override void Back(Canvas c, CharacterLook l)
        {
            // The curve ends at (104, 66). The calico's dark tip is a circle centred 2 pixels from
            // there and bounded by the tail, so moving the end means moving the circle.
            var tail = Stroke(9, Cubic(new(86, 104), new(110, 104), new(112, 80), new(104, 66)));
            Ink.Part(c, tail, l.Main, shade: 2);
            // Only the exact name Calico selects patches. Whatever else the variant is called, the
            // cat gets tabby stripes, here and in HeadDetails.
            if (l.Variant == "Calico") Ink.Inside(c, Circle(104, 68, 8), tail, l.Dark, 0);
            else c.Fill(Stroke(3, new Vector2(107, 86), new(113, 84)).Union(Stroke(3, new Vector2(106, 76), new(112, 76))), l.Main.Shade(0.3f));
        }

        /// <summary>
        /// The far ear goes first, so the near one wins where they meet. On a calico the ears take
        /// two different patch colours, the same ones that HeadDetails uses on the corresponding
        /// side of the head.
        /// </summary>
        public override void BehindHead(Canvas c, CharacterLook l)
        {
            var back = Blob(64, 34, 82, 10, 90, 38);
            var front = Blob(28, 38, 34, 10, 54, 28);
            Ink.Part(c, back, l.Variant == "Calico" ? l.Dark : l.Main.Shade(0.1f), shade: 2);
            Ink.Part(c, front, l.Variant == "Calico" ? l.Accent : l.Main, shade: 2);
            Ink.Inside(c, Blob(34, 32, 36, 18, 46, 29), front, Pink, 0);
        }

        public override void HeadDetails(Canvas c, CharacterLook l)
        {
            // Head builds a new shape on every read, so it is fetched once and reused as the
            // boundary for the patches.
            var head = Head;
            if (l.Variant == "Calico")
            {
                Ink.Inside(c, Circle(30, 36, 16), head, l.Accent, 4);
                Ink.Inside(c, Ellipse(82, 44, 14, 18), head, l.Dark, 4);
            }
            else
            {
                var stripe = l.Main.Shade(0.35f);
                c.Fill(Cone(50, 23, 3, 52, 32, 1), stripe);
                c.Fill(Cone(60, 22, 3, 60, 32, 1), stripe);
                c.Fill(Cone(70, 24, 3, 68, 33, 1), stripe);
                c.Fill(Cone(90, 50, 3, 82, 52, 1), stripe);
                c.Fill(Cone(90, 60, 3, 82, 60, 1), stripe);
            }
            // Follows the variant markings so that the light muzzle stays clean even where a patch
            // reaches it. Nose and whiskers then go on top.
            Ink.Inside(c, Ellipse(40, 66, 13, 9), head, l.Belly, 0);
            Ink.Part(c, Polygon(32, 58, 40, 58, 36, 63), Pink, w: 2, shade: 0);
            c.Fill(Stroke(1.6f, new Vector2(22, 62), new(10, 59)), Ink.Line);
            c.Fill(Stroke(1.6f, new Vector2(22, 66), new(10, 68)), Ink.Line);
        }
    }

    public sealed class Koala : Species
    {
        public override Shape Head => Ellipse(HX, HY + 2, 32, 29);
        public override FaceSpec Face => new(40, 49, 66, 48, 50, 70, EyeSize: 0.9f);

        public override void BehindHead(Canvas c, CharacterLook l)
        {
            // The tuple holds the ear's centre and its shade. The right ear is first and slightly
            // darker, which reads as farther away.
            foreach (var (x, y, s) in new[] { (88f, 32f, 0.1f), (28f, 32f, 0f) })
            {
                // A smaller circle is shifted 4 pixels away from the head to make the ear fluffy.
                // The test on x chooses the direction: the ear at 88 gets its bump at 92, the one
                // at 28 at 24.
                var ear = Union(Circle(x, y, 16), Circle(x + (x > 50 ? 4 : -4), y - 6, 9));
                Ink.Part(c, ear, l.Main.Shade(s), shade: 3);
                Ink.Inside(c, Circle(x, y + 1, 9), ear, l.Belly, 0);
                Ink.Inside(c, Circle(x, y + 2, 6), ear, Pink.Tint(0.4f), 0);
            }
        }

        public override void HeadDetails(Canvas c, CharacterLook l)
        {
            Ink.Part(c, Ellipse(50, 60, 8.5f, 10.5f), Ink.Line.Tint(0.15f), w: 1.5f, shade: 0);
            Ink.Shine(c, 47, 55, 2.5f);
        }

        public override void Front(Canvas c, CharacterLook l)
        {
            // Only the Hiphop variant wears a cap; the others leave here with nothing drawn.
            if (l.Variant != "Hiphop") return;
            // Cap worn backwards: the brim points behind the head.
            var cap = Ellipse(60, 32, 31, 16).Intersect(Rect(20, 10, 90, 24));
            // The brim starts at about x = 77, well inside the cap, and is painted before it, so
            // the cap hides the inner end and the brim seems to come from behind.
            var brim = Ellipse(94, 33, 17, 5).Rotate(-8, 94, 33);
            Ink.Part(c, brim, l.Accent.Shade(0.2f), shade: 2);
            // The straight band runs from x = 29 to 91, the full width of the dome's ellipse, and
            // ends at y = 34 where the dome is cut off. Joining them gives the cap one outline
            // with a flat lower edge.
            Ink.Part(c, cap.Union(Rect(29, 29, 62, 5)), l.Accent, shade: 3);
            c.Fill(Circle(60, 18, 3), l.Accent.Tint(0.5f));
            Ink.Part(c, Rect(42, 24, 14, 6), Rgba.Hex("FFD23F"), w: 2, shade: 0);
        }

        public override void BodyDetails(Canvas c, CharacterLook l)
        {
            // The belly patch belongs to every variant, so it must stay above the early return;
            // the chain below is for Hiphop alone.
            Ink.Inside(c, Ellipse(BX - 4, BY + 4, 15, 14), Body, l.Belly);
            if (l.Variant != "Hiphop") return;
            var gold = Rgba.Hex("FFC933");
            for (int i = 0; i < 9; i++)
            {
                // Nine beads from 20 to 160 degrees in steps of 17.5. With y growing downwards
                // this is the lower half of an oval, so the chain sags. Bead 4 is at 90 degrees,
                // the lowest point, at y = 90.
                float a = (20 + i * 17.5f) * MathF.PI / 180f;
                Ink.Part(c, Circle(BX - 2 + MathF.Cos(a) * 19, 76 + MathF.Sin(a) * 14, 2.6f), gold, w: 1.5f, shade: 0);
            }
            // The pendant hangs at the same x as the lowest bead and is drawn after the chain, so
            // it covers the link it hangs from.
            Ink.Part(c, RegularPolygon(BX - 2, 94, 7, 6), gold, w: 2, shade: 2);
            c.Fill(Circle(BX - 2, 94, 2.5f), gold.Shade(0.3f));
        }
    }

    public sealed class Dinosaur : Species
    {
        /// <summary>
        /// The second, smaller ellipse is the snout. Blending rather than a plain union smooths the
        /// hollow where it joins the skull.
        /// </summary>
        public override Shape Head => Ellipse(HX - 2, HY + 2, 35, 28).Blend(Ellipse(34, 60, 16, 14), 6);
        public override FaceSpec Face => new(44, 46, 66, 45, 40, 69);

        public override void Back(Canvas c, CharacterLook l)
        {
            // A cone that narrows from radius 14 at the body to 3 at the tip. The two spikes are
            // painted afterwards and stand on its upper side, so their positions have to follow
            // any change to it.
            var tail = Cone(82, 100, 14, 114, 112, 3);
            Ink.Part(c, tail, l.Main.Shade(0.05f), shade: 3);
            foreach (var (x, y) in new[] { (95f, 96f), (105f, 102f) })
                Ink.Part(c, Polygon(x - 5, y + 2, x + 1, y - 9, x + 5, y + 3), l.Accent, w: 2.5f, shade: 0);
        }

        public override void BehindHead(Canvas c, CharacterLook l)
        {
            // Each spike is a triangle pointing straight up, then turned about its own anchor. The
            // angles rise from -10 to 95 degrees, so the row leans with the skull, from upright on
            // the crown to sideways at the nape.
            foreach (var (x, y, a) in new[] { (56f, 24f, -10f), (70f, 25f, 15f), (82f, 32f, 40f), (90f, 44f, 70f), (90f, 74f, 95f) })
                Ink.Part(c, Polygon(x - 7, y + 6, x, y - 9, x + 7, y + 6).Rotate(a, x, y), l.Accent, w: 3, shade: 2);
        }

        public override void BodyDetails(Canvas c, CharacterLook l)
        {
            var belly = Ellipse(BX - 5, BY + 4, 14, 15);
            Ink.Inside(c, belly, Body, l.Belly);
            // Three creases, 7 pixels apart, drawn wider than they need to be in places and cut to
            // the belly patch so that none spills onto the skin.
            for (int i = 0; i < 3; i++) c.Fill(Curve(1.8f, BX - 16, BY - 2 + i * 7, BX - 5, BY + 1 + i * 7, BX + 5, BY - 2 + i * 7).Intersect(belly), l.Belly.Shade(0.5f));
        }

        public override void HeadDetails(Canvas c, CharacterLook l)
        {
            // The nostrils sit on the blended snout, whose ellipse begins at x = 18; moving it in
            // Head means moving them as well.
            c.Fill(Ellipse(24, 57, 2.2f, 3), Ink.Line);
            c.Fill(Ellipse(32, 55, 2.2f, 3), Ink.Line);
            foreach (var (x, y) in new[] { (72f, 64f), (80f, 56f), (76f, 70f) }) c.Fill(Circle(x, y, 2.6f), l.Main.Tint(0.35f));
        }
    }

    public sealed class Pig : Species
    {
        public override FaceSpec Face => new(44, 48, 66, 47, 40, 74);

        public override void Back(Canvas c, CharacterLook l)
        {
            // Two curves are joined into one list of points. The second begins at (96, 80),
            // exactly where the first ends, and without that match the curl would have a straight
            // jump in it.
            var spiral = Stroke(4, Cubic(new(88, 96), new(102, 92), new(104, 80), new(96, 80)).Concat(Cubic(new(96, 80), new(90, 80), new(90, 90), new(98, 88))).ToArray());
            Ink.Part(c, spiral, l.Main.Shade(0.1f), w: 2.5f, shade: 0);
        }

        public override void BehindHead(Canvas c, CharacterLook l)
        {
            // Soft ears whose tips flop forward.
            foreach (var (x, y, dir, col) in new[] { (80f, 26f, 1f, l.Main.Shade(0.1f)), (38f, 27f, -1f, l.Main) })
            {
                var ear = Ellipse(x, y, 10, 13).Rotate(dir * 28, x, y);
                Ink.Part(c, ear, col, shade: 2);
                Ink.Inside(c, Ellipse(x, y + 2, 5.5f, 8).Rotate(dir * 28, x, y), ear, l.Dark, 0);
                // The folded tip comes last so that it lies over both the ear and its darker
                // inside.
                Ink.Part(c, Polygon(x - 9 * dir, y - 8, x + 6 * dir, y - 14, x + 2 * dir, y - 2), col.Shade(0.15f), w: 2.5f, shade: 0);
            }
        }

        public override void HeadDetails(Canvas c, CharacterLook l)
        {
            // The nostrils are placed 4 pixels either side of the snout's centre at x = 35 and
            // share its height, so the three move as a group.
            var snout = Ellipse(35, 62, 12, 9.5f);
            Ink.Part(c, snout, l.Dark, w: 3, shade: 2);
            c.Fill(Ellipse(31, 62, 2.4f, 3.8f), l.Dark.Shade(0.7f));
            c.Fill(Ellipse(39, 62, 2.4f, 3.8f), l.Dark.Shade(0.7f));
        }
    }

    public sealed class Dog : Species
    {
        public override FaceSpec Face => new(45, 47, 67, 46, 42, 73);

        public override void Back(Canvas c, CharacterLook l) =>
            Ink.Part(c, Cone(86, 98, 5, 102, 78, 4).Union(Circle(102, 77, 6)), l.Main.Shade(0.05f), shade: 2);

        /// <summary>
        /// The ear turns about (44, 28), near its upper end, and not about its middle. Changing the
        /// angle therefore swings it like a flap from a hinge.
        /// </summary>
        public override void BehindHead(Canvas c, CharacterLook l) =>
            Ink.Part(c, Ellipse(40, 38, 8, 16).Rotate(-35, 44, 28), l.Dark.Shade(0.1f), shade: 3);

        /// <summary>
        /// Besides the muzzle and nose, this paints the near ear, as it has to hang over the face.
        /// The other ear belongs to BehindHead.
        /// </summary>
        public override void HeadDetails(Canvas c, CharacterLook l)
        {
            var head = Head;
            Ink.Inside(c, Ellipse(66, 30, 10, 8), head, l.Belly, 0);
            var muzzle = Ellipse(40, 64, 15, 11);
            // Muzzle, nose and shine are stacked in this order; the shine is offset up and left
            // from the nose's centre at (29, 59).
            Ink.Part(c, muzzle, l.Belly, w: 2.5f, shade: 3);
            Ink.Part(c, Ellipse(29, 59, 6.5f, 5), Ink.Line.Tint(0.15f), w: 1.5f, shade: 0);
            Ink.Shine(c, 27, 57, 1.8f);
            // Front ear flops over the head.
            Ink.Part(c, Ellipse(80, 42, 9, 19).Rotate(12, 80, 30), l.Dark, shade: 3);
        }
    }

    public sealed class Bear : Species
    {
        public override FaceSpec Face => new(44, 47, 67, 46, 40, 74);

        public override void Back(Canvas c, CharacterLook l) => Ink.Part(c, Circle(90, 104, 6), l.Main.Shade(0.1f), shade: 2);

        public override void BehindHead(Canvas c, CharacterLook l)
        {
            // Ears run from the right, darker one to the left. The inner patch is centred 1 pixel
            // low, which leaves a thicker rim at the top.
            foreach (var (x, y, s) in new[] { (82f, 26f, 0.1f), (38f, 25f, 0f) })
            {
                var ear = Circle(x, y, 11);
                Ink.Part(c, ear, l.Main.Shade(s), shade: 3);
                Ink.Inside(c, Circle(x, y + 1, 6), ear, l.Belly, 0);
            }
            if (l.Variant == "Teddy")
            {
                // The patch covers part of the right ear, so it must come after the loop that
                // paints both ears. It is turned about a point close to its own middle and thus
                // stays in place when the angle changes.
                var patch = Rect(76, 19, 11, 10).Rotate(12, 81, 24);
                Ink.Part(c, patch, Rgba.Hex("7EC8E3"), w: 2, shade: 0);
                for (int i = 0; i < 3; i++) c.Fill(Stroke(1.2f, new Vector2(77 + i * 4, 17 + i), new(78 + i * 4, 21 + i)), Ink.Line);
            }
        }

        public override void HeadDetails(Canvas c, CharacterLook l)
        {
            Ink.Part(c, Ellipse(41, 65, 14, 11), l.Belly, w: 2.5f, shade: 3);
            Ink.Part(c, Ellipse(35, 59, 6, 4.5f), Ink.Line.Tint(0.15f), w: 1.5f, shade: 0);
            Ink.Shine(c, 33, 57.5f, 1.6f);
            if (l.Variant == "Teddy")
                for (int i = 0; i < 4; i++) c.Fill(Stroke(1.5f, new Vector2(58 + i * 3, 24 + i * 7), new(62 + i * 3, 26 + i * 7)), l.Main.Shade(0.5f));
        }

        public override void BodyDetails(Canvas c, CharacterLook l)
        {
            Ink.Inside(c, Ellipse(BX - 4, BY + 4, 15, 14), Body, l.Belly);
            // The lines below are the toy's seam and bow tie, so bears of other variants stop
            // after the belly patch.
            if (l.Variant != "Teddy") return;
            for (int i = 0; i < 4; i++) c.Fill(Stroke(1.5f, new Vector2(BX - 8, BY - 6 + i * 5), new(BX - 1, BY - 6 + i * 5)), l.Main.Shade(0.5f));
            // Bow tie under the chin.
            var bow = Polygon(48, 76, 60, 81, 48, 86).Union(Polygon(72, 76, 60, 81, 72, 86));
            Ink.Part(c, bow, l.Accent, w: 2.5f, shade: 2);
            // The two wings of the bow meet in a point at (60, 81). The knot is centred there and
            // painted last, which hides the join.
            Ink.Part(c, Circle(60, 81, 3.5f), l.Accent.Shade(0.2f), w: 2, shade: 0);
        }
    }

    public sealed class Penguin : Species
    {
        public override Shape Head => Ellipse(HX + 2, HY + 4, 31, 30);
        public override Shape Body => Ellipse(BX, BY - 2, 27, 24);
        public override FaceSpec Face => new(45, 50, 63, 49, 31, 62, Beak: true, BeakColour: Rgba.Hex("FFA22B"));

        public override void Back(Canvas c, CharacterLook l) =>
            Ink.Part(c, Polygon(86, 108, 102, 116, 92, 100), l.Main.Shade(0.1f), shade: 0);

        /// <summary>
        /// Replaces the arm with a flipper: a long ellipse turned 25 degrees about its own centre,
        /// so the angle can be changed without shifting it.
        /// </summary>
        public override void BackArm(Canvas c, CharacterLook l) =>
            Ink.Part(c, Ellipse(92, 92, 7, 15).Rotate(-25, 92, 92), l.Main.Shade(0.15f), shade: 2);

        public override void BodyDetails(Canvas c, CharacterLook l) =>
            Ink.Inside(c, Ellipse(BX - 6, BY + 2, 19, 20), Body, l.Belly);

        public override void HeadDetails(Canvas c, CharacterLook l)
        {
            // Two circles behind the eyes are blended into a smooth double arch, then joined to a
            // wide ellipse for the cheeks. The result is bounded by the head, so its lower part
            // cannot run past the outline.
            var mask = Circle(46, 56, 16).Blend(Circle(66, 58, 13), 8).Union(Ellipse(54, 70, 20, 10));
            Ink.Inside(c, mask, Head, l.Belly, 3);
            c.Fill(Ellipse(39, 66, 5, 3.5f), Pink.WithAlpha(0.6f));
        }

        /// <summary>
        /// The front foot is larger, lower and farther left than the rear one, which is also
        /// darker; together these give depth.
        /// </summary>
        public override void Feet(Canvas c, CharacterLook l, bool back)
        {
            var o = Rgba.Hex("FFA22B");
            if (back) Ink.Part(c, Ellipse(80, 117, 10, 5), o.Shade(0.1f), shade: 1);
            else Ink.Part(c, Ellipse(52, 118, 12, 5), o, shade: 1);
        }
    }

    /// <summary>Our own little creature: a round bean with one springy antenna and tiny horns.</summary>
    public sealed class Quibb : Species
    {
        /// <summary>
        /// A low, wide ellipse is blended into the round one so that the head widens smoothly at
        /// the cheeks, without a crease at the join.
        /// </summary>
        public override Shape Head => Ellipse(HX, HY + 4, 34, 30).Blend(Ellipse(HX + 4, 80, 26, 14), 10);
        public override Shape Body => Ellipse(BX, BY - 2, 22, 20);
        public override FaceSpec Face => new(42, 52, 66, 51, 52, 69, EyeSize: 1.2f);

        public override void BehindHead(Canvas c, CharacterLook l)
        {
            // The stalk ends at (44, 6), the centre of both the glow and the ball. It is drawn
            // first, so the ball caps its end.
            var stalk = Stroke(3.5f, Cubic(new(62, 28), new(62, 12), new(46, 14), new(44, 6)));
            Ink.Part(c, stalk, l.Main.Shade(0.15f), w: 2.5f, shade: 0);
            c.Fill(Circle(44, 6, 10), Rgba.Hex("FFF27A").WithAlpha(0.35f));
            Ink.Part(c, Circle(44, 6, 5.5f), Rgba.Hex("FFE34D"), w: 2.5f, shade: 1.5f);
            // The return splits the hook: the antenna above is common to all variants, while the
            // horns below are left out for Human. New shared parts must go above it.
            if (l.Variant == "Human") return;
            Ink.Part(c, Polygon(74, 30, 82, 18, 86, 32), l.Accent, w: 3, shade: 1);
            Ink.Part(c, Polygon(28, 36, 30, 24, 40, 30), l.Accent, w: 3, shade: 1);
        }

        public override void HeadDetails(Canvas c, CharacterLook l)
        {
            var head = Head;
            if (l.Variant == "Human")
            {
                // Combed hair and a shirt collar: the creature dressed up for the office.
                var hair = Blob(26, 40, 34, 26, 58, 20, 84, 26, 92, 42, 80, 34, 60, 32, 40, 38);
                // The same outline serves twice, first as the fill and then as a line along its
                // edge. Both are limited to the head, so the hair cannot stick out beyond it.
                Ink.Inside(c, hair.Grow(0.5f), head, l.Dark, 2);
                c.Fill(hair.Edge(2.5f).Intersect(head), Ink.Line);
                // Ends here so that the spots below are not scattered over the dressed-up face.
                return;
            }
            foreach (var (x, y, r) in new[] { (80f, 56f, 4f), (86f, 66f, 2.6f), (74f, 38f, 3f) }) c.Fill(Circle(x, y, r), l.Belly);
        }

        public override void BodyDetails(Canvas c, CharacterLook l)
        {
            // Human has clothes instead of a belly patch, so the other variants are finished
            // within this line.
            if (l.Variant != "Human") { Ink.Inside(c, Ellipse(BX - 4, BY + 2, 14, 13), Body, l.Belly); return; }
            var shirt = Rgba.Hex("CFE3FA");
            // The rectangle is larger than the body on all sides: 60 by 50 against an ellipse of
            // 44 by 40. Bounded by Body, it dresses the whole torso whatever its curve.
            Ink.Inside(c, Rect(BX - 30, BY - 24, 60, 50), Body, shirt, 4);
            Ink.Part(c, Polygon(50, 84, 62, 86, 56, 94), White, w: 2, shade: 0);
            Ink.Part(c, Polygon(62, 86, 74, 84, 68, 94), White, w: 2, shade: 0);
            // The tie comes after the two collar flaps, which meet at (62, 86), and its knot
            // covers the gap just below that point.
            Ink.Part(c, Polygon(60, 88, 64, 88, 66, 104, 62, 110, 58, 104), Rgba.Hex("E0443E"), w: 2, shade: 0);
        }

        public override void Feet(Canvas c, CharacterLook l, bool back)
        {
            // The shoes are a fixed brown for Human, while bare feet use a darker tone of the body
            // colour and so follow the look.
            var col = l.Variant == "Human" ? Rgba.Hex("4A3A35") : l.Main.Shade(0.25f);
            if (back) Ink.Part(c, Ellipse(78, 114, 9, 6), col.Shade(0.1f), shade: 1);
            else Ink.Part(c, Ellipse(56, 115, 10, 6.5f), col, shade: 1);
        }
    }

    /// <summary>A sausage in a bun, face on the sausage.</summary>
    public sealed class Hotdog : Species
    {
        /// <summary>
        /// Shared by the arm, the rear half and the front half, so the bun is one colour whatever
        /// the look says.
        /// </summary>
        public static readonly Rgba Bun = Rgba.Hex("F2B564");
        /// <summary>
        /// The sausage is the head: an upright capsule from y = 12 to 108, counting its rounded
        /// ends. That is why the bun's front half is painted in HeadDetails, where it can lie over
        /// it.
        /// </summary>
        public override Shape Head => Capsule(60, 34, 60, 86, 22);
        public override Shape Body => Capsule(66, 70, 66, 100, 27);
        public override FaceSpec Face => new(48, 48, 68, 48, 57, 62);

        public override void BackArm(Canvas c, CharacterLook l) =>
            Ink.Part(c, Capsule(92, 86, 98, 98, 5.5f), Bun.Shade(0.1f), shade: 1);

        /// <summary>
        /// The rear half of the bun, shifted right of the sausage's axis and darkened so that its
        /// edge shows as the far side.
        /// </summary>
        public override void Back(Canvas c, CharacterLook l) =>
            Ink.Part(c, Capsule(74, 66, 74, 104, 22), Bun.Shade(0.12f), shade: 3);

        /// <summary>
        /// Left empty so that no belly patch is painted; the bun covers that area.
        /// </summary>
        public override void BodyDetails(Canvas c, CharacterLook l) { }

        public override void Feet(Canvas c, CharacterLook l, bool back)
        {
            var col = Rgba.Hex("8A4B2A");
            if (back) Ink.Part(c, Ellipse(78, 117, 9, 5.5f), col.Shade(0.1f), shade: 1);
            else Ink.Part(c, Ellipse(54, 118, 10, 5.5f), col, shade: 1);
        }

        public override void HeadDetails(Canvas c, CharacterLook l)
        {
            // Mustard squiggle over the top, then the front half of the bun.
            var pts = new List<Vector2>();
            // Plots 25 points from x = 44 to 76. The first sine gives two full waves of 3 pixels,
            // and the second lifts the middle by 4 so that the line follows the rounded top. It
            // starts at (44, 26) and passes through (60, 22) halfway.
            for (int i = 0; i <= 24; i++) { float t = i / 24f; pts.Add(new Vector2(44 + t * 32, 26 + MathF.Sin(t * MathF.PI * 4) * 3 - MathF.Sin(t * MathF.PI) * 4)); }
            // Limited to a head shrunk by 2 pixels, which keeps the mustard off the sausage's
            // outline.
            Ink.Part(c, Stroke(4.5f, pts.ToArray()).Intersect(Head.Grow(-2)), l.Accent, w: 0, shade: 0);
            // Subtracting the ellipse scoops out the bun's upper edge, so that more of the sausage
            // stays visible above it.
            var bun = Capsule(50, 76, 50, 104, 22).Minus(Ellipse(60, 62, 24, 12));
            Ink.Part(c, bun, Bun, shade: 4);
            c.Fill(Curve(2.2f, 36, 86, 40, 92, 46, 88), Bun.Shade(0.5f));
        }

        public override void Front(Canvas c, CharacterLook l) { }
    }
}
