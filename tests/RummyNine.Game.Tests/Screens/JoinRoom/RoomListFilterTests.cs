/*
 * Checks which rooms the join screen lists and which name a new public room gets. Room builds list
 * entries, RoomListFilter.Shows decides on one entry at a time from the mode and the search text,
 * and FreePublicName picks a name from the whole list.
 */
using RummyNine.Game.Screens.CreateRoom;
using RummyNine.Game.Screens.JoinRoom;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Tests.Screens.JoinRoom;

public class RoomListFilterTests
{
    /// <summary>
    /// The defaults describe a room that public play lists, so a test names only the property it is
    /// about.
    /// </summary>
    private static RoomListEntry Room(string name, bool password = false, bool open = true, bool visible = true, bool removed = false) =>
        new(name, 1, 4, open, visible, removed, password, null);

    [Theory]
    [InlineData("Room 1", false, false, "", true)]
    [InlineData("Room 1", false, true, "", false)]   // public play lists no room with a password
    [InlineData("Duel", true, true, "", true)]
    [InlineData("Duel", true, false, "", false)]    // private play lists only rooms with one
    [InlineData("Duel", true, true, "DU", true)]    // the search ignores case
    [InlineData("Duel", true, true, "zz", false)]
    [InlineData("Room 12", false, false, "m 1", true)]
    public void Each_mode_lists_its_own_rooms_and_the_search_keeps_names_that_contain_it(string name, bool password, bool privateMode, string filter, bool shown) =>
        Assert.Equal(shown, RoomListFilter.Shows(Room(name, password), privateMode, filter));

    /// <summary>
    /// Each call changes one flag of an otherwise listed room, so each flag must hide it by itself.
    /// </summary>
    [Fact]
    public void Closed_hidden_and_removed_rooms_are_never_listed()
    {
        Assert.False(RoomListFilter.Shows(Room("A", open: false), false, ""));
        Assert.False(RoomListFilter.Shows(Room("A", visible: false), false, ""));
        Assert.False(RoomListFilter.Shows(Room("A", removed: true), false, ""));
    }

    /// <summary>
    /// Counting starts one above the number of entries, whatever their names: an empty list gives
    /// Room 1, and three entries give Room 4 although just one of them has a numbered name.
    /// </summary>
    [Fact]
    public void A_new_public_room_takes_the_first_free_number_from_the_list_size_up()
    {
        Assert.Equal("Room 1", CreateRoomMenuEventListener.FreePublicName([]));
        Assert.Equal("Room 4", CreateRoomMenuEventListener.FreePublicName([Room("Room 1"), Room("Duel", true), Room("Other")]));
        // Room 1 left while 2 and 3 stayed: the size gives 3, which is taken.
        Assert.Equal("Room 4", CreateRoomMenuEventListener.FreePublicName([Room("Room 2"), Room("Room 3")]));
    }
}
