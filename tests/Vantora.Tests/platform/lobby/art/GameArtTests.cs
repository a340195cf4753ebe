/*
 * Checks the card pictures of the lobby games: their order, titles, size, transparency and title
 * band, and how they reach the renderer, the resource loader and the slot animation. Titles is the
 * expected list in lobby order, while FaceKeys takes its keys from GameArt and adds an unknown and
 * a null one, so the face checks also cover the fallback picture. Most tests read pixels straight
 * from the texture's image, where row 0 is the top; one draws a face on a canvas and inspects the
 * recorded command to show that this row order is kept. Assert.Same is used where repeated calls
 * must hand back one shared object.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Platform.Lobby.Art;

[Collection("Runtime")]
public sealed class GameArtTests : AppTestBase
{
    /// <summary>
    /// Row order matters: the first column is compared in sequence with GameArt.Keys, so a new game
    /// needs its row at the same position. The keys must match letter for letter, including mixed
    /// case and spaces.
    /// </summary>
    public static readonly TheoryData<string, string> Titles = new()
    {
        { "point_rummy", "Points Rummy" }, { "pool_rummy", "Pool Rummy" }, { "deal_rummy", "Deals Rummy" },
        { "tournament_rummy", "Tournaments" }, { "private_rummy", "Private Rummy" }, { "practice_rummy", "Practice" },
        { "teen_patti", "Teen Patti" }, { "teen_patti_private", "Private Teen Patti" }, { "jackpot_teen_patti", "Jackpot Teen Patti" },
        { "poker", "Poker" }, { "andar_bahar", "Andar Bahar" }, { "andar_bahar_plus", "Andar Bahar Plus" },
        { "dragon_tiger", "Dragon Tiger" }, { "bacarate", "Baccarat" }, { "seven_up_down", "7 Up Down" },
        { "red_vs_black", "Red vs Black" }, { "head_tails", "Head & Tails" }, { "jhandi_munda", "Jhandi Munda" },
        { "color_prediction", "Colour Prediction" }, { "color_prediction_vertical", "Colour Win Go" },
        { "roulette", "Roulette" }, { "fun_rolette", "Fun Roulette" }, { "car_roulette", "Car Roulette" },
        { "animal_roulette", "Animal Roulette" }, { "Aviator", "Aviator" }, { "ludo_online", "Ludo" },
        { "three_dice", "3 Dice" }, { "triple_fun", "Triple Fun" }, { "fun_target", "Fun Target" },
        { "Slot", "Slots" }, { "korv", "Korvane Slot" }, { "chinise slot", "Chinese Slot" },
        { "jungle slot", "Jungle Slot" }, { "magicSlot", "Magic Slot" },
    };

    /// <summary>
    /// Reads the keys from GameArt, so a game added there is tested without a change here. The last
    /// two rows reach the fallback face.
    /// </summary>
    public static TheoryData<string?> FaceKeys()
    {
        var data = new TheoryData<string?>();
        foreach (var key in GameArt.Keys) data.Add(key);
        data.Add("no_such_game");
        data.Add(null);
        return data;
    }

    /// <summary>
    /// Mean brightness of the rows from top up to but not including bottom, leaving out 40 columns
    /// at each side. The weights add up to 1, so white gives 1, black 0 and pure red 0.3. Alpha is
    /// ignored. The range must not be empty, since 0/0 would give NaN and fail the comparisons.
    /// </summary>
    static float Brightness(ImageData image, int top, int bottom)
    {
        var sum = 0f;
        var count = 0;
        for (var y = top; y < bottom; y++)
            for (var x = 40; x < image.Width - 40; x++)
            {
                var c = image.GetPixel(x, y);
                sum += 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
                count++;
            }
        return sum / count;
    }

    [Fact]
    public void Keys_are_the_lobby_games_in_order_each_with_its_title()
    {
        Assert.Equal(Titles.Select(row => (string)row[0]), GameArt.Keys);
        foreach (var row in Titles) Assert.Equal((string)row[1], GameArt.Title((string)row[0]));
        // An unknown key is its own title, and null gives an empty string, not an exception.
        Assert.Equal("no_such_game", GameArt.Title("no_such_game"));
        Assert.Equal("", GameArt.Title(null!));
    }

    [Theory]
    [MemberData(nameof(FaceKeys))]
    public void Every_face_is_a_card_of_the_face_size_with_a_darker_title_band_at_the_bottom(string? key)
    {
        var face = GameArt.Face(key!);
        var image = face.Texture.Image;
        Assert.Equal((GameArt.FaceWidth, GameArt.FaceHeight), (image.Width, image.Height));
        Assert.Equal(new RectInt(0, 0, GameArt.FaceWidth, GameArt.FaceHeight), face.Region);
        // A second call with the same key returns the same sprite, for the unknown and null keys
        // too.
        Assert.Same(face, GameArt.Face(key!));

        // A rounded card: clear outside the corners, opaque across the body.
        Assert.Equal(0f, image.GetPixel(0, 0).A);
        Assert.Equal(0f, image.GetPixel(image.Width - 1, image.Height - 1).A);
        Assert.Equal(1f, image.GetPixel(image.Width / 2, image.Height / 2).A);
        // Ten rows from the bottom lies inside the title band, so the band is as opaque as the
        // body.
        Assert.Equal(1f, image.GetPixel(image.Width / 2, image.Height - 10).A);

        // The title band is the last stored rows, so it is at the bottom when the picture is drawn top row first.
        var band = Brightness(image, GameArt.BandTop + 8, image.Height - 8);
        // The 8-row gaps on both sides of BandTop keep the rows around the band's edge out of
        // either sample.
        var middle = Brightness(image, image.Height / 4, GameArt.BandTop - 8);
        var top = Brightness(image, 8, 40);
        // With a middle of 0.5, for example, the band has to stay below 0.3.
        Assert.True(band < middle * 0.6f, $"band {band} is not darker than the middle {middle}");
        Assert.True(band < top * 0.6f, $"band {band} is not darker than the top {top}");
    }

    [Fact]
    public void Faces_differ_between_games_and_unknown_games_share_one_neutral_face()
    {
        // Base64 text is compared by content, whereas Distinct on the arrays would compare
        // references and find them all different.
        var distinct = GameArt.Keys.Select(k => Convert.ToBase64String(GameArt.Face(k).Texture.Image.Pixels)).Distinct().Count();
        Assert.Equal(GameArt.Keys.Count, distinct);
        Assert.Same(GameArt.Face("one"), GameArt.Face("another"));
        // The shared fallback must not be the face of a real game, or an unknown game would pass
        // for that one.
        Assert.DoesNotContain(GameArt.Face("one"), GameArt.Keys.Select(GameArt.Face));
    }

    [Fact]
    public void A_face_on_a_tile_is_drawn_with_its_first_stored_row_at_the_top_and_no_flip()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var tile = new SceneObject("roulette", canvas);
        // The tile is exactly as large as the face, so keeping the aspect ratio changes nothing
        // and the drawn size can be compared exactly.
        tile.AddComponent<UIRect>().SizeDelta = new Vector2(GameArt.FaceWidth, GameArt.FaceHeight);
        var image = tile.AddComponent<Image>();
        image.Sprite = GameArt.Face("roulette");
        image.PreserveAspect = true;
        // Has to be set before the step, as the checks below read the commands of that frame.
        Host.Renderer.KeepCommands = true;
        Host.Step();

        var drawn = Assert.Single(Host.Renderer.LastFrame, c => c.ObjectName == "roulette");
        Assert.Same(image.Sprite.Texture, drawn.Texture);
        Assert.False(drawn.FlipY);
        Assert.False(drawn.FlipX);
        // The source region starts at the stored top row and is laid out from the box's top edge (local y-down).
        Assert.Equal(new RectInt(0, 0, GameArt.FaceWidth, GameArt.FaceHeight), drawn.Source);
        // Half the size left of and above the tile's centre, which is the box's top left corner
        // with y growing down.
        Assert.Equal(new Vector2(-GameArt.FaceWidth / 2f, -GameArt.FaceHeight / 2f), drawn.Offset);
        Assert.Equal(new Vector2(GameArt.FaceWidth, GameArt.FaceHeight), drawn.Size);
        // A negative scale would turn the picture upside down even with FlipY false.
        Assert.True(drawn.Scale.Y > 0f);
    }

    [Fact]
    public void Registered_lobby_icons_load_as_the_faces_of_their_games()
    {
        // Registration comes first; the loads below then return the very sprites that GameArt.Face
        // hands out, not copies.
        GameArt.RegisterLobbyIcons();
        foreach (var key in new[] { "three_dice", "triple_fun", "fun_target" })
            Assert.Same(GameArt.Face(key), Resources.Load<Sprite>("LobbyIcons/" + key));
    }

    [Fact]
    public void Slot_frames_are_named_with_five_digit_indices_and_animate_the_korv_face()
    {
        var atlas = GameArt.SlotFrames("Korvane_", 48);
        Assert.Equal(48, atlas.SpriteCount);
        Assert.NotNull(atlas.GetSprite("Korvane_00000"));
        Assert.NotNull(atlas.GetSprite("Korvane_00047"));
        Assert.Null(atlas.GetSprite("Korvane_00048"));
        // Sorting makes the check independent of the order in the atlas. The zero padding lets
        // text order match number order: 00009 comes before 00010.
        Assert.Equal(Enumerable.Range(0, 48).Select(i => SpriteAnimationLoader.FrameName("Korvane_", i)), atlas.Sprites.Select(s => s.Name).Order());

        var first = atlas.GetSprite("Korvane_00000")!.Texture.Image;
        var later = atlas.GetSprite("Korvane_00001")!.Texture.Image;
        Assert.Equal((GameArt.FaceWidth, GameArt.FaceHeight), (first.Width, first.Height));
        // Neighbouring frames must differ in content, or the animation would appear to stand
        // still.
        Assert.NotEqual(first.Pixels, later.Pixels);
        Assert.Equal(0f, first.GetPixel(0, 0).A);
        // The same prefix and count give back the same atlas.
        Assert.Same(atlas, GameArt.SlotFrames("Korvane_", 48));

        // A count of zero or below gives an empty atlas, not an exception.
        Assert.Equal(0, GameArt.SlotFrames("Korvane_", 0).SpriteCount);
        Assert.Equal(0, GameArt.SlotFrames("Korvane_", -3).SpriteCount);
        // A null prefix counts as empty, so the frame name is the five digits alone.
        Assert.NotNull(GameArt.SlotFrames(null!, 2).GetSprite("00001"));
    }
}
