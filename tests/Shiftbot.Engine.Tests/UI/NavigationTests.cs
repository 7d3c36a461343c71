/*
 * Checks how selection moves between controls by direction, and how submit clicks the selected
 * one. Tests lay out controls at known positions, call MoveSelection and SubmitSelected on the
 * static UIEventSystem or press keys on the headless host, then read the selection and the clicks
 * that UiKit recorded. The expected results follow from the positions, so moving a control can
 * change which one is nearest.
 */
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.UI;
using static Shiftbot.Engine.Tests.UI.UiKit;

namespace Shiftbot.Engine.Tests.UI;

[Collection("Statics")]
public class NavigationTests
{
    // A 3x3 menu: buttons "r{row}c{col}", 100x60, centres at x 440/640/840 and y 260/360/460.
    static Button[,] Grid(UiKit ui, Canvas canvas)
    {
        var g = new Button[3, 3];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                g[r, c] = ui.Button($"r{r}c{c}", canvas, 390 + 200 * c, 230 + 100 * r, 100, 60);
        return g;
    }

    [Theory]
    [InlineData("r1c1", MoveDirection.Up, "r0c1")]
    [InlineData("r1c1", MoveDirection.Down, "r2c1")]
    [InlineData("r1c1", MoveDirection.Left, "r1c0")]
    [InlineData("r1c1", MoveDirection.Right, "r1c2")]
    [InlineData("r0c0", MoveDirection.Right, "r0c1")]
    [InlineData("r2c2", MoveDirection.Up, "r1c2")]
    [InlineData("r0c0", MoveDirection.Left, "r0c0")]   // nothing further: the selection stays
    [InlineData("r2c1", MoveDirection.Down, "r2c1")]
    public void Move_selects_the_nearest_button_in_that_direction(string from, MoveDirection dir, string expected)
    {
        using var ui = new UiKit();
        var grid = Grid(ui, Canvas("Menu"));
        foreach (var b in grid) if (b.name == from) b.Select();

        bool moved = UIEventSystem.MoveSelection(dir);

        Assert.Equal(expected, UIEventSystem.selected!.name);
        // In the cases without a further button, from and expected are the same name, so this also
        // checks that the call returns false when the selection stays.
        Assert.Equal(from != expected, moved);
    }

    [Fact]
    public void First_move_picks_the_button_nearest_the_centre_and_submit_clicks_it()
    {
        using var ui = new UiKit();
        Grid(ui, Canvas("Menu"));

        // With nothing selected, submit returns false. The single click at the end confirms that
        // it pressed nothing.
        Assert.False(UIEventSystem.SubmitSelected());
        // The direction does not count while nothing is selected: Down lands on r1c1, not on the
        // bottom row.
        Assert.True(UIEventSystem.MoveSelection(MoveDirection.Down));
        Assert.Equal("r1c1", UIEventSystem.selected!.name);
        Assert.True(UIEventSystem.SubmitSelected());
        Assert.Equal(new[] { "r1c1" }, ui.Clicks.ToArray());
    }

    [Fact]
    public void Skips_greyed_out_and_covered_buttons()
    {
        using var ui = new UiKit();
        var canvas = Canvas("Menu");
        var grid = Grid(ui, canvas);
        grid[1, 2].interactable = false;
        grid[1, 1].Select();

        Assert.True(UIEventSystem.MoveSelection(MoveDirection.Right)); // r1c2 is greyed out: the next best is on a diagonal
        // r0c2 and r2c2 are equally far from r1c1, so the test only rules out the greyed button
        // and leaves the choice between them open.
        Assert.NotEqual("r1c2", UIEventSystem.selected!.name);

        // A panel on the same canvas covers the left column.
        Panel("Info", canvas, 380, 220, 120, 300);
        // The move above changed the selection, so it has to be set back. The panel spans x 380 to
        // 500 and y 220 to 520, which hides the whole left column at x 390 to 490 and leaves no
        // target on that side.
        grid[1, 1].Select();
        Assert.False(UIEventSystem.MoveSelection(MoveDirection.Left));
        Assert.Equal("r1c1", UIEventSystem.selected!.name);
    }

    [Fact]
    public void A_dialogue_canvas_on_top_takes_navigation_and_the_old_selection_cannot_submit()
    {
        using var ui = new UiKit();
        // The second argument orders the canvases, and the dialogue's 10 puts it above the menu's
        // 0.
        var grid = Grid(ui, Canvas("Menu", 0));
        grid[0, 0].Select();
        var dialogue = Canvas("Quit dialogue", 10);
        ui.Button("Yes", dialogue, 500, 600, 100, 60);
        ui.Button("No", dialogue, 700, 600, 100, 60);

        Assert.False(UIEventSystem.SubmitSelected()); // r0c0 lies under a higher canvas that has controls
        // The refused submit also drops the selection, so the next move starts afresh among the
        // dialogue's buttons.
        Assert.Null(UIEventSystem.selected);
        Assert.True(UIEventSystem.MoveSelection(MoveDirection.Right));
        var picked = UIEventSystem.selected!.name;
        // Either button will do. What matters is that no grid button is picked.
        Assert.Contains(picked, new[] { "Yes", "No" });
        Assert.True(UIEventSystem.SubmitSelected());
        // The list holds just this click, so r0c0 was not pressed by the refused submit.
        Assert.Equal(new[] { picked }, ui.Clicks.ToArray());
    }

    [Fact]
    public void Keys_drive_navigation_when_switched_on_and_a_selected_slider_takes_left_and_right()
    {
        using var ui = new UiKit();
        var canvas = Canvas("Settings");
        var back = ui.Button("Back", canvas, 590, 500, 100, 60);
        // The slider is centred at (640, 340) and Back at (640, 530), so Down from the slider
        // leads straight to Back.
        var slider = Panel("Music", canvas, 540, 330, 200, 20).gameObject.AddComponent<Slider>();
        slider.value = 0.5f;

        ui.Host.PressKey(KeyCode.DownArrow);
        Assert.Null(UIEventSystem.selected); // off by default: arrows belong to the game

        UIEventSystem.navigationFromInput = true;
        ui.Host.PressKey(KeyCode.DownArrow);       // nothing selected: the control nearest the centre
        Assert.Same(slider, UIEventSystem.selected);
        ui.Host.PressKey(KeyCode.RightArrow);
        // One press adds 0.1 to the value instead of moving the selection. Up and down still
        // navigate, as the next press shows.
        Assert.Equal(0.6f, slider.value, 4);
        ui.Host.PressKey(KeyCode.DownArrow);
        Assert.Same(back, UIEventSystem.selected);
        Assert.Equal(SelectionState.Selected, back.currentState);
        // Return reaches the button through the Submit binding, so the key press ends in the same
        // click as SubmitSelected.
        ui.Host.PressKey(KeyCode.Return);
        Assert.Equal(new[] { "Back" }, ui.Clicks.ToArray());
    }
}
