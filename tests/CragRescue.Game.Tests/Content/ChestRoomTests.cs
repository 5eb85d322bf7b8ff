/*
 * Plays the chest page inside a real level 1 and checks prizes, coins and keys together.
 * ChestRoomTests opens the room through OpenRoom with 3 keys and 1000 coins, then taps boxes and
 * follows the room's counters. ChestKeyTests closes the room at different moments and compares the
 * keys held with the icons on the complete page. Keys and coins live in static GameEnums fields,
 * so each test sets the keys before it opens the chest.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Content;

/// <summary>The treasure room of the real level scene, opened with three keys and played by taps.</summary>
public class ChestRoomTests
{
    /// <summary>
    /// Fails with the path in the message, which says more than a null reference later in the test.
    /// </summary>
    static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no '{path}'");

    /// <summary>
    /// The caller must dispose the returned level. Keys and coins are set before OpenChest, so the
    /// room opens with 3 keys and shows 1000 coins.
    /// </summary>
    static (PlayedLevel level, ChestRoom room, SceneObject[] boxes) OpenRoom()
    {
        var level = new PlayedLevel(1);
        GameEnums.keyCollected = 3;
        GameEnums.totalCoins = 1000;
        level.Game.OpenChest();
        level.Host.Step();
        var room = ChestRoom.instance ?? throw new InvalidOperationException("the chest page has no room");
        var boxes = new[] { Find("/Canvas/ChestPage/Boxes/Box1"), Find("/Canvas/ChestPage/Boxes/Box2"), Find("/Canvas/ChestPage/Boxes/Box3") };
        return (level, room, boxes);
    }

    /// <summary>
    /// ClickUi only places the click and StepInput lets the game handle it. The 1.7 seconds then
    /// let the box finish opening before the next tap.
    /// </summary>
    static void Tap(PlayedLevel level, SceneObject box)
    {
        level.Host.ClickUi(box);
        level.Host.StepInput();
        level.Seconds(1.7f);
    }

    static string Shown(string path) => Find(path).GetComponent<Text>()!.Value;

    [Fact]
    public void Three_keys_open_three_boxes_each_paying_its_prize_and_a_fourth_tap_does_nothing()
    {
        var (level, room, boxes) = OpenRoom();
        // OpenRoom hands over the level inside a tuple, so this using declaration is what disposes
        // it when the test ends.
        using var _ = level;
        Assert.Equal(3, room.treasures.Count);
        Assert.Equal("1000", Shown("/Canvas/ChestPage/Coins/Value"));

        int coins = 1000;
        for (int i = 0; i < 3; i++)
        {
            var box = boxes[i].GetComponent<Treasure>()!;
            // Read before the tap, since each box draws its own prize; the expected total is built
            // from these values.
            int prize = box.randomPrice;
            Assert.InRange(prize, 50, 199);
            Assert.Equal(prize.ToString(System.Globalization.CultureInfo.InvariantCulture), box.priceText!.Value);
            Assert.False(box.collected);
            Assert.Equal("builtin:lock", box.openboxObj!.Sprite!.Texture.Name);

            Tap(level, boxes[i]);

            coins += prize;
            Assert.True(box.collected);
            Assert.Equal("builtin:coin", box.openboxObj.Sprite!.Texture.Name);
            Assert.Equal(coins, GameEnums.totalCoins);
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown("/Canvas/ChestPage/Coins/Value"));
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), level.Game.lccoinstText!.Value);
            Assert.False(room.keys[i].ActiveSelf);
            // After the taps with i = 0, 1 and 2, the keys held are 2, 1 and 0.
            Assert.Equal(2 - i, GameEnums.keyCollected); // each box spends its key
            // The button for more keys appears only once the third key is spent.
            Assert.Equal(i == 2, room.getKeysBtn!.ActiveSelf);
        }

        // The room is spent: another tap on any box pays nothing and changes nothing.
        var last = boxes[0].GetComponent<Treasure>()!;
        Tap(level, boxes[0]);
        Assert.Equal(coins, GameEnums.totalCoins);
        Assert.Equal(3, room.keysCollected);
        Assert.Equal(0, GameEnums.keyCollected);
        Assert.True(last.collected);

        // Three more openings close every box with a new prize and bring the key icons back.
        room.GiveExtraKeys();
        Assert.All(boxes, b => Assert.False(b.GetComponent<Treasure>()!.collected));
        Assert.All(boxes, b => Assert.InRange(b.GetComponent<Treasure>()!.randomPrice, 50, 199));
        Assert.All(room.keys, k => Assert.True(k.ActiveSelf));
        Assert.False(room.getKeysBtn!.ActiveSelf);
        int again = boxes[1].GetComponent<Treasure>()!.randomPrice;
        Tap(level, boxes[1]);
        Assert.Equal(coins + again, GameEnums.totalCoins);
        // The extra openings are not paid from the held keys, so the count stays at 0 and does not
        // go below it.
        Assert.Equal(0, GameEnums.keyCollected);
    }

    [Fact]
    public void Tapping_an_open_box_spends_a_tap_but_no_key_and_leaves_the_held_keys()
    {
        var (level, room, boxes) = OpenRoom();
        using var _ = level;
        int prize = boxes[0].GetComponent<Treasure>()!.randomPrice;
        Tap(level, boxes[0]);
        Tap(level, boxes[0]);
        Tap(level, boxes[0]);
        // Three taps on one box pay one prize and use one key, but count as three taps. The room
        // allows three taps, so it is used up with 3 - 1 = 2 keys still held.
        Assert.Equal(1000 + prize, GameEnums.totalCoins);
        Assert.Equal(1, room.keysCollected);
        Assert.Equal(3, room.clickIndex);

        // The taps are used up: the other boxes stay shut and the two keys not spent stay held for later.
        Tap(level, boxes[1]);
        Assert.False(boxes[1].GetComponent<Treasure>()!.collected);
        Assert.Equal(1000 + prize, GameEnums.totalCoins);
        Assert.Equal(2, GameEnums.keyCollected);

        level.Host.ClickUi(Find("/Canvas/ChestPage/CloseButton"));
        level.Host.StepInput();
        level.Host.Step();
        Assert.False(level.Game.chestPage!.ActiveSelf);
        // Closing the room must bring back the Next button, or the player could not go on.
        Assert.True(level.Game.nextBtn!.ActiveSelf);
    }
}

/// <summary>The keys a chest room spends, whenever it is closed, and what the complete page then draws.</summary>
public class ChestKeyTests
{
    static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no '{path}'");

    /// <summary>Boxes opened, then seconds until the room is closed, and the keys held afterwards.</summary>
    [Theory]
    [InlineData(1, 0.1f, 2)]
    [InlineData(2, 0.1f, 1)]
    [InlineData(3, 0.1f, 0)]  // closed well within the third box's opening
    [InlineData(3, 2f, 0)]
    [InlineData(0, 0.1f, 3)]
    public void Each_box_spends_its_key_at_once_and_the_ring_draws_the_keys_held(int opened, float closeAfter, int heldAfter)
    {
        using var level = new PlayedLevel(1);
        GameEnums.keyCollected = 3;
        var gm = level.Game;
        gm.ShowHeldKeys();
        gm.levelCompletePage!.SetActive(true);
        gm.OpenChest();
        level.Host.Step();
        var boxes = Enumerable.Range(1, 3).Select(i => Find($"/Canvas/ChestPage/Boxes/Box{i}")).ToArray();
        for (int i = 0; i < opened; i++)
        {
            var box = boxes[i].GetComponent<Treasure>()!;
            Assert.False(box.priceText!.SceneObject.ActiveInHierarchy, "a closed box keeps its prize to itself");
            level.Host.ClickUi(boxes[i]);
            level.Host.StepInput();
            Assert.True(box.priceText.SceneObject.ActiveInHierarchy, "the prize shows as the box opens");
            // There is no wait after the last box, so closeAfter alone decides how far its opening
            // has come when the room is closed.
            if (i < opened - 1) level.Seconds(1.7f);
        }
        level.Seconds(closeAfter);
        level.Host.ClickUi(Find("/Canvas/ChestPage/CloseButton"));
        level.Host.StepInput();
        level.Host.Step();
        Assert.False(gm.chestPage!.ActiveSelf);
        // At 0.1 seconds the third box is still opening, yet its key must already be gone: the key
        // is spent on the tap, not at the end of the opening.
        Assert.Equal(heldAfter, GameEnums.keyCollected);
        // With 2 keys held, icons 0 and 1 show a key and icon 2 an empty slot.
        for (int k = 0; k < 3; k++)
            Assert.Equal(k < heldAfter ? "builtin:key" : "builtin:keyslot", gm.keys[k].GetComponent<Image>()!.Sprite!.Texture.Name);
    }
}
