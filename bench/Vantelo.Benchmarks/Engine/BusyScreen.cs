/*
 * Builds a fixed, repeatable scene for timing frames. Build lays a stretched background and a grid
 * of seats, and gives every second seat a SeatTicker, which makes 30. Each ticker starts two
 * endless routines: one moves its ring's fill, the other flips a flag that OnUpdate turns into the
 * ring's alpha.
 */
using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;

namespace Vantelo.Benchmarks.Engine;

/// <summary>A table-like screen of about 600 elements in 60 groups, with 30 components running routines that wait seconds, frames and fixed steps.</summary>
public sealed class BusyScreen : Screen
{
    public const int Groups = 60;

    public BusyScreen()
        : base("Busy")
    {
    }

    /// <summary>Elements in the tree, root included.</summary>
    public int ElementCount => Root.Descendants().Count();

    protected override void Build()
    {
        Root.Add(new Picture("Background") { Tint = Color.FromHex("#0B5D3B") }).Stretch();
        // Each pass adds 11 elements: the seat, its eight direct and nested pictures and texts,
        // and the rest of its holders, so changing a seat changes the load 60 times over.
        for (var g = 0; g < Groups; g++)
        {
            // Six seats to a row and ten rows: g = 13 is column 1, row 2, at x = 160 - 400 = -240
            // and y = 360 - 800 = -440. The brackets matter, as g / 6 is integer division.
            var seat = Root.Add(new Element("Seat" + g) { Position = new Vector2((g % 6 * 160) - 400, (g / 6 * 180) - 800), Size = new Vector2(150, 170) });
            var ring = seat.Add(new Picture("TimerRing") { Size = new Vector2(140, 140), Fill = FillMethod.Radial360 });
            seat.Add(new Picture("ProfilePicture") { Size = new Vector2(110, 110) });
            seat.Add(new Text("PlayerName", "Player " + g) { Size = new Vector2(150, 30), Position = new Vector2(0, 70) });
            seat.Add(new Text("PlayerStack", "1000") { Size = new Vector2(150, 30), Position = new Vector2(0, 95) });
            var cards = seat.Add(new Element("Cards") { Size = new Vector2(100, 70) });
            cards.Add(new Picture("Card1") { Size = new Vector2(50, 70), Position = new Vector2(-25, 0) });
            cards.Add(new Picture("Card2") { Size = new Vector2(50, 70), Position = new Vector2(25, 0), RotationY = 30 });
            seat.Add(new Button("BetHolder") { Size = new Vector2(80, 30), Position = new Vector2(0, -80) });
            var mask = seat.Add(new Mask("DarkMask") { Size = new Vector2(110, 110) });
            mask.Add(new Picture("Shade") { Size = new Vector2(110, 110), Tint = new Color(0, 0, 0, 0.5f) });
            if (g % 2 == 0)
            {
                seat.AddComponent(new SeatTicker(ring));
            }
        }
    }

    /// <summary>Fills a ring on fixed steps, blinks on a timer, and counts frames: the routine kinds the table uses.</summary>
    private sealed class SeatTicker(Picture ring) : Component
    {
        private float fill;
        /// <summary>
        /// Written by Blink and read by OnUpdate, so the flip and the drawing change happen in
        /// separate engine steps.
        /// </summary>
        private bool blink;

        protected override void OnStart()
        {
            StartRoutine(FillRing());
            StartRoutine(Blink());
        }

        /// <summary>
        /// Sets the alpha on each update, even when the flag has not changed.
        /// </summary>
        protected override void OnUpdate(in FrameTime time) => ring.Alpha = blink ? 0.8f : 1f;

        private IEnumerable<Wait> FillRing()
        {
            while (true)
            {
                // A full turn takes about 500 fixed steps at 0.002 each; once the fill reaches 1
                // the next step starts again from 0.
                fill = fill >= 1f ? 0f : fill + 0.002f;
                ring.FillAmount = fill;
                yield return Wait.FixedStep;
            }
        }

        private IEnumerable<Wait> Blink()
        {
            while (true)
            {
                // Flips before the first wait, so the ring dims as soon as the routine runs.
                blink = !blink;
                yield return Wait.Seconds(0.5);
                // The extra frame wait exercises a second kind of wait in each cycle, besides the
                // timer.
                yield return Wait.NextFrame;
            }
        }
    }
}
