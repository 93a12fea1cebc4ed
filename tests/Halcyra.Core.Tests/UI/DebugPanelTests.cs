/*
 * Checks a debug page built from code: how its entries are linked for navigation, what gets
 * selected, what cancel does and how a page remembers its place. TestDebugPage passes Configure a
 * heading and a callback that adds the entries, and records presses as text. The constructor
 * builds a canvas, an event system and a panel wired by hand, then runs one frame before a test
 * calls Page. Selection is read from that event system.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Core.Tests.UI;

/// <summary>A code-built debug page: entries by label, an optional back action and a disabled entry.</summary>
public sealed class TestDebugPage : DebugBasePanel
{
    public List<string> Pressed { get; } = new();

    public void Page(string heading, int entries, bool withBack, params int[] disabled)
        => Configure(heading, () =>
        {
            for (var i = 0; i < entries; i++)
            {
                // The label is declared inside the loop so each callback keeps its own text;
                // capturing i would leave the callbacks sharing one variable.
                var label = heading + " " + i;
                var button = AddButton(label, () => Pressed.Add(label))!;
                // Disabling happens inside the Configure callback, so the flag is already set when
                // Configure returns with its links and selection in place.
                if (disabled.Contains(i)) button.Interactable = false;
            }
            if (withBack) SetBackButtonCallback(() => Pressed.Add("back"));
        });
}

public sealed class DebugPanelTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly TestDebugPage m_Page;
    private readonly EventSystem m_EventSystem;

    public DebugPanelTests()
    {
        // Locals carry the objects out of the build callback, since C# forbids assigning readonly
        // fields inside a lambda, even in a constructor.
        TestDebugPage page = null!;
        EventSystem es = null!;
        m_Host.Engine.Build(() =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var system = new SceneObject("EventSystem");
            es = system.AddComponent<EventSystem>();
            system.AddComponent<InputModule>();
            var rect = RectTransform.Create("Debug", canvas.SceneObject).Stretch();
            page = rect.SceneObject.AddComponent<TestDebugPage>();
            page.m_HeadingText = RectTransform.Create("Heading", rect.SceneObject).SceneObject.AddComponent<Label>();
            page.m_ControlParent = RectTransform.Create("Entries", rect.SceneObject).Stretch();
            var back = RectTransform.Create("Back", rect.SceneObject).Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 60));
            page.m_BackButton = back.SceneObject.AddComponent<DebugButtonControl>();
            // Entries are made from this template, so it needs both the button control and a label
            // to be usable by AddButton.
            page.m_ButtonTemplate = new Template("Entry", o =>
            {
                o.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 60);
                var b = o.AddComponent<DebugButtonControl>();
                b.m_Label = RectTransform.Create("Label", o).SceneObject.AddComponent<Label>();
            });
        });
        m_Page = page;
        m_EventSystem = es;
        m_Host.StepFrames(1);
    }

    public void Dispose() => m_Host.Dispose();

    private SceneObject? Selected => m_EventSystem.CurrentSelectedObject;

    [Fact]
    public void Entries_link_up_and_down_with_wrap_around_through_the_back_entry_and_skip_a_disabled_one()
    {
        // Entry 1 is disabled, so the ring runs 0, 2, Back and round to 0. The disabled entry
        // stays in ControlList, while the back entry is not part of it.
        m_Page.Page("Main", 3, true, 1);
        var entries = m_Page.ControlList;
        Assert.Equal(["Main 0", "Main 1", "Main 2"], entries.Select(e => e.SceneObject.Name));
        Assert.Equal(entries[0].SceneObject, Selected);
        Assert.Equal(entries[2], entries[0].Navigation.SelectOnDown);
        Assert.Equal(m_Page.m_BackButton, entries[0].Navigation.SelectOnUp);
        Assert.Equal(m_Page.m_BackButton, entries[2].Navigation.SelectOnDown);
        Assert.Equal(entries[2], m_Page.m_BackButton!.Navigation.SelectOnUp);
        Assert.Equal(entries[0], m_Page.m_BackButton.Navigation.SelectOnDown);
    }

    [Theory]
    [InlineData(true, "Back")]
    [InlineData(false, "Debug")]
    public void A_page_without_usable_entries_selects_the_back_entry_or_else_the_panel(bool withBack, string selected)
    {
        // Both entries are disabled. Selection falls to the back entry if a back action was set,
        // and otherwise to the panel object, named "Debug" in the constructor.
        m_Page.Page("Empty", 2, withBack, 0, 1);
        Assert.Equal(selected, Selected?.Name);
    }

    [Fact]
    public void Cancel_runs_the_back_action_and_does_nothing_without_one()
    {
        m_Page.Page("Main", 2, false);
        m_Page.OnCancel(null);
        Assert.Empty(m_Page.Pressed);
        // Configuring the same heading again takes the new back action into account, so the next
        // cancel records one "back".
        m_Page.Page("Main", 2, true);
        m_Page.OnCancel(null);
        Assert.Equal(["back"], m_Page.Pressed);
    }

    [Fact]
    public void A_page_comes_back_on_the_entry_it_was_left_at_until_the_panel_is_disabled()
    {
        m_Page.Page("Scenes", 6, false);
        // Moves the selection by hand to stand for a user leaving the page at its fourth entry.
        m_EventSystem.SetSelectedGameObject(m_Page.ControlList[3].SceneObject);
        m_Page.Page("Other", 2, false);
        // The place is found again by the page's heading, although another page was shown in
        // between.
        m_Page.Page("Scenes", 6, false);
        Assert.Equal("Scenes 3", Selected?.Name);
        // Switching the panel off drops the remembered places, so the same page starts at its
        // first entry again.
        m_Page.SceneObject.SetActive(false);
        m_Page.SceneObject.SetActive(true);
        m_Page.Page("Scenes", 6, false);
        Assert.Equal("Scenes 0", Selected?.Name);
    }
}
