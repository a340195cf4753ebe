/*
 * Checks the die's side rotations, its return to rest and its Euler conversion on a die of six
 * placed faces. Die() builds the object under a rest parent and fills the controller's face list
 * in side order, so side s is at index s - 1. After a side is set, one frame lets the controller
 * show, hide and sort the faces before the tests look at them.
 */
using System.Numerics;
using Vantora.Betting.JhandiMunda;
using Vantora.Engine;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Betting;

/// <summary>A die built as the tables build it: six faces placed by <see cref="DiceController.FacePlacement"/>.</summary>
[Collection("Runtime")]
public sealed class DiceControllerTests : AppTestBase
{
    DiceController Die(out SceneObject rest)
    {
        Host.Runtime.Scenes.Register("Dice", _ => { });
        Host.LoadScene("Dice");
        rest = new SceneObject("Rest");
        var die = new SceneObject("Die", rest);
        var controller = die.AddComponent<DiceController>();
        // Parent and start position are what the controller returns to on activation, so they are
        // set before any test switches the die off and on.
        controller.myparent = rest;
        controller.startpos = new Vector3(5, 6, 0);
        for (var side = 1; side <= 6; side++)
        {
            var face = new SceneObject("Face" + side, die);
            var (position, euler) = DiceController.FacePlacement(side, 20);
            face.Transform.LocalPosition = position;
            face.Transform.LocalEulerAngles = euler;
            controller.faces.Add(face);
        }
        Host.Step();
        return controller;
    }

    [Fact]
    public void Each_side_turns_its_own_symbol_to_the_camera_and_hides_the_far_faces()
    {
        var die = Die(out _);
        for (var side = 1; side <= 6; side++)
        {
            die.SetDiceSide(side);
            Host.Step();
            Assert.Equal(side, die.FacingSide());
            Assert.True(die.faces[side - 1].ActiveSelf, $"side {side} shown");
            // A cube shows at most three faces at once, never a face and its opposite.
            Assert.InRange(die.faces.Count(f => f.ActiveSelf), 1, 3);
            // The shown face lies flat: its world turn cancels the die's.
            var world = die.faces[side - 1].Transform.LocalToWorld;
            // Entries M11 and M22 of 1 mean that the symbol's X and Y axes point along the
            // world's, so it is neither tilted, turned nor mirrored.
            Assert.True(MathF.Abs(world.M11 - 1) < 1e-3f && MathF.Abs(world.M22 - 1) < 1e-3f, $"side {side} upright");
            // The nearest shown face is drawn last.
            var shown = die.Object.Children.Where(c => c.ActiveSelf).ToList();
            // The smallest Z is nearest to the camera. Children are drawn in order, so that face
            // has to be the last active child.
            Assert.Same(shown.OrderBy(f => f.Transform.Position.Z).First(), shown[^1]);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_side_outside_one_to_six_logs_and_keeps_the_rotation(int side)
    {
        var die = Die(out _);
        // Side 3 is set first, so that a kept rotation can be told from the one a new die starts
        // with. Sides counts from 0, hence index 2 below.
        die.SetDiceSide(3);
        die.SetDiceSide(side);
        Assert.Equal(DiceController.Sides[2], die.Transform.LocalEulerAngles);
        Assert.Contains(LogLines, l => l.Contains(DiceController.InvalidSide));
    }

    [Fact]
    public void Activation_brings_the_die_back_under_its_parent_at_its_rest_position()
    {
        var die = Die(out var rest);
        var slot = new SceneObject("Slot");
        // Moves the die to another parent and position, as after a throw, so that both have
        // something to be restored from.
        die.Object.SetParent(slot, worldPositionStays: false);
        die.Transform.LocalPosition = Vector3.Zero;
        // Activating an object that is already active would trigger nothing, so it is switched off
        // first.
        die.Object.SetActive(false);
        die.Object.SetActive(true);
        Assert.Same(rest, die.Object.Parent);
        Assert.Equal(new Vector3(5, 6, 0), die.Transform.LocalPosition);
    }

    /// <summary>
    /// The matrices are compared, not the angles, because different angle triples can describe the
    /// same turn: -8 and 352 degrees, for example. The case with 90 degrees on X is where such
    /// triples are hardest to separate.
    /// </summary>
    [Theory]
    [InlineData(-8, 0, 90)]
    [InlineData(90, -90, 0)]
    [InlineData(33, 120, -45)]
    public void Euler_angles_read_back_from_their_matrix(float x, float y, float z)
    {
        var m = DiceController.Rotation(new Vector3(x, y, z));
        var back = DiceController.Rotation(DiceController.EulerOf(m));
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 4; j++)
                Assert.True(MathF.Abs(m[i, j] - back[i, j]) < 1e-4f, $"{i},{j}");
    }
}
