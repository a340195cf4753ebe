/*
 * Pins down the arithmetic behind the running lights and the movement of an object along a closed
 * path. The ring cases go from card text to a lamp or cell, then to a number of steps and a wait
 * per step. The path cases go from a fraction of the way to a point and from a direction to an
 * angle, and the last test runs the mover through time until it parks.
 */
using System.Numerics;
using Vantora.Betting;
using Vantora.Betting.Car;
using Vantora.Engine;

namespace Vantora.Tests.Betting;

/// <summary>The lit rings' arithmetic and the path mover, as tables of cases.</summary>
[Collection("Runtime")]
public sealed class RingLightTests
{
    [Theory]
    // 8 lamps: three laps, then on to the stop lamp; card "3" is lamp 2.
    [InlineData(8, "3", 2, 26)]
    [InlineData(8, "1", 0, 24)]
    [InlineData(8, "8", 7, 31)]
    // A card that names no lamp: no stop lamp, no step count (three laps and nothing lit).
    [InlineData(8, "0", -1, null)]
    [InlineData(8, "9", -1, null)]
    [InlineData(8, "", -1, null)]
    [InlineData(8, "2.5", -1, null)]
    [InlineData(8, null, -1, null)]
    public void The_car_ring_steps_three_laps_and_on_to_the_stop_lamp(int lamps, string? card, int stop, int? steps)
    {
        // Lamps count from 0 and cards from 1, so card "3" is lamp 2 and takes 3 * 8 + 2 = 26
        // steps. Text that is no whole number from 1 to the lamp count gives -1, and from that no
        // step count.
        Assert.Equal(stop, RingLight.StopLamp(card, lamps));
        Assert.Equal(steps, RingLight.LampSteps(lamps, stop));
    }

    [Theory]
    // After two whole laps the light stands on cell 0 again.
    [InlineData(24, "1", 0, 24)]
    [InlineData(24, "5", 0, 4)]
    [InlineData(24, "24", 0, 23)]
    [InlineData(24, "3", 5, 21)]
    [InlineData(8, "3", 2, 8)]
    public void The_run_out_goes_on_to_the_target_and_a_whole_lap_when_it_already_stands_there(int cells, string card, int current, int steps)
    {
        var target = RingLight.CellOfCard(card, cells);
        // The way is counted forward round the ring: from cell 5 to card "3", cell 2 of 24, it is
        // 2 - 5 + 24 = 21 steps. A distance of 0 becomes a whole lap, so the light still moves.
        Assert.Equal(steps, RingLight.RunOut(target, current, cells));
        Assert.Equal(target, (current + steps) % cells);
    }

    /// <summary>
    /// The wait grows evenly by 0.23 s over the run: step 2 of 4 gives 0.12 + 0.23 * 2 / 4 = 0.235.
    /// Past the last step it is held at 0.35.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0.12f)]
    [InlineData(2, 4, 0.235f)]
    [InlineData(3, 4, 0.2925f)]
    [InlineData(23, 24, 0.34042f)]
    [InlineData(9, 4, 0.35f)]
    public void The_run_out_slows_from_a_tenth_to_a_third_of_a_second(int i, int steps, float wait) =>
        Assert.Equal(wait, RingLight.RunOutWait(i, steps), 4);

    /// <summary>
    /// Cells count from 1 and the eight animals repeat, so cell 9 shows animal 1 again and cell 24
    /// animal 8. Cell 0 is no cell and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(8, 8)]
    [InlineData(9, 1)]
    [InlineData(24, 8)]
    [InlineData(0, 0)]
    public void Each_cell_shows_the_animals_in_turn(int cell, int animal) => Assert.Equal(animal, RingLight.AnimalOfCell(cell));

    static readonly Vector3[] Square = [new(0, 0, 0), new(10, 0, 0), new(10, 10, 0), new(0, 10, 0)];

    /// <summary>
    /// The length of 40 includes the side back to the start. At 0.875 the point is 35 units along,
    /// halfway down that side. A fraction above 1 is held at the end, which is the start point;
    /// wrapping 1.5 to 0.5 would give (10, 10).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.125f, 5f, 0f)]
    [InlineData(0.25f, 10f, 0f)]
    [InlineData(0.5f, 10f, 10f)]
    [InlineData(0.875f, 0f, 5f)]
    [InlineData(1.5f, 0f, 0f)]
    public void A_point_along_a_square_path(float t, float x, float y)
    {
        var total = ManualCircularPathMovement.PathLength(Square);
        Assert.Equal(40f, total);
        var p = ManualCircularPathMovement.PointAt(Square, t, total);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    /// <summary>
    /// The angle is the direction's own angle less 187.941 degrees: upwards is 90 - 187.941 =
    /// -97.941.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -187.941f)]
    [InlineData(0f, 1f, -97.941f)]
    [InlineData(-1f, 0f, -7.941f)]
    public void The_heading_faces_the_art_along_the_path(float x, float y, float angle) =>
        Assert.Equal(angle, ManualCircularPathMovement.HeadingAngle(new Vector3(x, y, 0)), 3);

    [Fact]
    public void The_mover_goes_round_the_square_and_parks_at_the_point_before_its_stop_index()
    {
        // This class has no host to set up the runtime, so state left by earlier tests is cleared
        // here.
        Runtime.ResetAll();
        var obj = new SceneObject("Decor");
        var mover = obj.AddComponent<ManualCircularPathMovement>();
        mover.pathPoints = Square;
        mover.speed = 10f;
        mover.stopTime = 8f;
        mover.stopAtIndex = 3;
        // A quarter of the way in one second: the far corner of the first side.
        for (var i = 0; i < 10; i++) mover.Advance(0.1f);
        Assert.Equal(10f, obj.Transform.LocalPosition.X, 2);
        Assert.Equal(0f, obj.Transform.LocalPosition.Y, 2);
        Assert.False(mover.shouldStop);
        // 3.5 s in: 35 of the 40 units, halfway down the last side.
        for (var i = 0; i < 25; i++) mover.Advance(0.1f);
        Assert.Equal(0f, obj.Transform.LocalPosition.X, 2);
        Assert.Equal(5f, obj.Transform.LocalPosition.Y, 2);
        // 46 more steps bring the time to 8.1 s. The step beyond the stop time of 8 keeps rounding
        // in the summed tenths from leaving the mover just short of it.
        for (var i = 0; i < 46; i++) mover.Advance(0.1f);
        Assert.True(mover.shouldStop);
        Assert.Equal(Square[2], obj.Transform.LocalPosition);
        // Once parked, the mover ignores further time.
        mover.Advance(1f);
        Assert.Equal(Square[2], obj.Transform.LocalPosition);
    }
}
