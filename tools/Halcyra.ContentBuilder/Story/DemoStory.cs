/*
 * Writes out the whole demo story as calls on the authoring classes and returns the filled
 * StoryAuthoring. Build declares the variables, creates and fills the chapters in play order, and
 * adds the side scenes last. Nodes name their targets by string id, so a link may point to a node
 * added later, but a mistyped id is not caught here. Chapters hand over through End nodes, and
 * what the player did travels between them only in the story variables. Call order matters,
 * because link ids, choice ids and start points follow from it.
 */
using Halcyra.ContentBuilder.Sources;
using Halcyra.LOOM;
using static Halcyra.ContentBuilder.Story.PanelNames;

namespace Halcyra.ContentBuilder.Story;

/// <summary>The demo's story graph: three chapters and an epilogue on Merrow Isle.</summary>
internal static class DemoStory
{
    /// <summary>
    /// Short names for the variable types, used in the declarations and as the type argument that
    /// Act.SetFrom needs.
    /// </summary>
    private const VariableType B = VariableType.Bool;
    private const VariableType N = VariableType.Number;
    private const VariableType S = VariableType.String;

    /// <summary>Builds the document; choice keys by localisation id come back alongside it.</summary>
    public static StoryAuthoring Build(DemoSources sources)
    {
        var story = new StoryAuthoring(sources.Choices);
        DeclareVariables(story);
        // The first chapter created becomes the document's start chapter, and creation order is
        // also display order, so these calls must stay in play order.
        var ch1 = story.Chapter("ch1", sources.Texts["Chapter_ch1"].en, "Ines crosses to Merrow Isle and finds the keeper gone.");
        var ch2 = story.Chapter("ch2", sources.Texts["Chapter_ch2"].en, "The station's machine wakes and the archive holds a signal.");
        var ch3 = story.Chapter("ch3", sources.Texts["Chapter_ch3"].en, "The night of the signal: a boat, a reply, or a long wait.");
        ChapterOne(ch1);
        ChapterTwo(ch2);
        ChapterThree(ch3);
        Epilogue(story.Chapter("ep", sources.Texts["Chapter_ep"].en, "Low tide: stay, leave, or answer what only returning players hear."));
        // Must follow the chapter methods, since it looks up c1_ask, c2_menu and c3_lighthouse by
        // id and extends them.
        SideScenes(ch1, ch2, ch3);
        return story;
    }

    /// <summary>
    /// Names used in conditions and actions must match these ids exactly. TrustNeeded, MaxAttempts
    /// and PlanReply get their value here and no action changes them, so they serve as named limits
    /// and texts for the comparisons between variables. Each variable is also listed in exactly one
    /// group below, so a new one needs an entry in both places.
    /// </summary>
    private static void DeclareVariables(StoryAuthoring s)
    {
        s.Variable("Trust", N);
        s.Variable("TrustNeeded", N, initialNumber: 1);
        s.Variable("Clues", N);
        s.Variable("Looked", N);
        s.Variable("Evidence", N);
        s.Variable("Nights", N);
        s.Variable("MenuVisits", N);
        s.Variable("GridAttempts", N);
        s.Variable("MaxAttempts", N, initialNumber: 3);
        s.Variable("AskedAboutAdele", B);
        s.Variable("SawCutRopes", B);
        s.Variable("HeardRadio", B);
        s.Variable("ReadLetter", B);
        s.Variable("TomasStays", B);
        s.Variable("TomasTrusted", B);
        s.Variable("FoundCharts", B);
        s.Variable("ReadLog", B);
        s.Variable("ArchiveOpen", B);
        s.Variable("ArchiveLocked", B);
        s.Variable("FoundAdele", B);
        s.Variable("Plan", S);
        s.Variable("PlanReply", S, initialString: "reply");
        s.Variable("EndingName", S);
        // These three are flagged persistent because the epilogue's hidden choice depends on an
        // earlier play-through.
        s.Variable("PlayThroughs", N, persistent: true);
        s.Variable("SignalHeard", B, persistent: true);
        s.Variable("LastEnding", S, persistent: true);
        s.Group("g_island", "The island", "Trust", "TrustNeeded", "Clues", "Looked", "Evidence", "Nights", "AskedAboutAdele", "SawCutRopes", "HeardRadio", "ReadLetter", "TomasStays", "TomasTrusted");
        s.Group("g_station", "The station", "MenuVisits", "GridAttempts", "MaxAttempts", "FoundCharts", "ReadLog", "ArchiveOpen", "ArchiveLocked");
        s.Group("g_night", "The night", "FoundAdele", "Plan", "PlanReply", "EndingName");
        s.Group("g_persistent", "Across play-throughs", "PlayThroughs", "SignalHeard", "LastEnding");
    }

    private static void ChapterOne(ChapterAuthoring c)
    {
        // Nights starts at 1 here and gains one in c2_night and one in c3_weather, so it stands at
        // 3 when c3_br_plan tests it.
        c.Video("c1_ferry", "Ferry to Merrow", "C1_Ferry").Window(0)
            .Choice("ask_adele", "c1_ask", Cond.Is("AskedAboutAdele", false))
            .Choice("say_nothing", "c1_jetty")
            .Default("c1_jetty")
            .Do(Act.Set("Nights", 1))
            .On(Ev.Analytics("Chapter1_Start", 0), Ev.Achievement(1, 500), Ev.TutorialSkip(1500));
        // The 2 points of trust alone exceed TrustNeeded, which is 1, so asking is enough to make
        // Tomas stay at c1_br_leave.
        c.Video("c1_ask", "Asking about Adele", "C1_AskAdele").Default("c1_jetty")
            .Do(Act.Set("AskedAboutAdele", true), Act.Add("Trust", 2))
            .On(Ev.Achievement(2, 1000));
        // The window opens 23 seconds in and lasts 6. The boathouse and the call both lead on to
        // the cottage and not back here, so a player gets at most one of these detours.
        c.Video("c1_jetty", "The jetty", "C1_Jetty").Window(23000, 6000).Shuffle()
            .Choice("go_cottage", "c1_cottage")
            .Choice("boathouse", "c1_boathouse", Cond.IsNot("SawCutRopes", true))
            .ChoiceAny("call_out", "c1_callout", Cond.Is("HeardRadio", false), Cond.Lt("Trust", 1))
            .Default("c1_cottage");
        c.Video("c1_boathouse", "The boathouse", "C1_Boathouse").Default("c1_cottage")
            .Do(Act.Set("SawCutRopes", true), Act.Add("Clues", 1))
            .On(Ev.Achievement(4, 1000), Ev.Notification("Object", 2500));
        c.Video("c1_callout", "Calling for Adele", "C1_CallOut").Default("c1_cottage")
            .Do(Act.Set("HeardRadio", true))
            .On(Ev.Achievement(5, 2000));
        // Hub of the chapter: desk, lamp and radio each return here and add 1 to Looked. Reading
        // the letter removes the desk, while the lamp stays on offer until Looked reaches 4. The
        // leave choice needs one look first, but the default leaves even when Looked is 0.
        c.Video("c1_cottage", "The cottage", "C1_Cottage").Window(1000, 6000).Panel(Exploration)
            .Choice("desk", "c1_desk", Cond.IsNot("ReadLetter", true))
            .Choice("lamp", "c1_lamp", Cond.Lt("Looked", 4))
            .ChoiceAny("radio", "c1_radio", Cond.Is("HeardRadio", true), Cond.Gt("Clues", 0))
            .Choice("leave", "c1_br_leave", Cond.Gt("Looked", 0))
            .Default("c1_br_leave")
            .On(Ev.Analytics("Cottage_Explore", 0));
        // Window(0) opens the choice at the very start of the film. The Localization parameter
        // names the text for the reading panel.
        c.Video("c1_desk", "Adele's letter", "C1_Desk").Window(0).Panel(ReadMe).Param("Localization", "Readme_AdeleLetter")
            .Choice("letter_down", "c1_cottage")
            .Default("c1_cottage")
            .Do(Act.Set("ReadLetter", true), Act.Add("Looked", 1))
            .On(Ev.Notification("Readable", 1000), Ev.Achievement(3, 2000));
        c.Video("c1_lamp", "The storm lantern", "C1_Lamp").Default("c1_cottage")
            .Do(Act.Add("Looked", 1), Act.Add("Clues", 1))
            .On(Ev.Achievement(6, 1000), Ev.Notification("Object", 2000));
        c.Video("c1_radio", "The radio set", "C1_Radio").Default("c1_cottage")
            .Do(Act.Add("Looked", 1), Act.Set("HeardRadio", true), Act.Add("Clues", 1))
            .On(Ev.Notification("Object", 1500), Ev.Achievement(7, 3000));
        // Either condition is enough. A player who asked about Adele has Trust 2 against a limit
        // of 1. One who did not has Trust 0 and needs three clues, for example boathouse, lamp and
        // radio at 1 each. Evidence takes over the clue count at this point and goes its own way
        // afterwards.
        c.Branch("c1_br_leave", "Does Tomas stay?")
            .Do(Act.SetFrom("Evidence", "Clues", N))
            .Link("trusted or convinced", "c1_night_good", LinkConditionMode.Or, 0, Cond.GtVar("Trust", "TrustNeeded"), Cond.Gt("Clues", 2))
            .Default("c1_night_plain");
        c.Video("c1_night_good", "Tomas stays", "C1_TomasStays").Default("c1_end")
            .Do(Act.Set("TomasStays", true), Act.Add("Trust", 1))
            .On(Ev.Achievement(8, 1000));
        // Reached only with Trust at 0, since asking about Adele always leads to the other film,
        // so Trust becomes -1. The comparison with Evidence in c3_boat has to cope with that
        // negative value.
        c.Video("c1_night_plain", "Tomas leaves", "C1_TomasLeaves").Default("c1_end")
            .Do(Act.Set("TomasStays", false), Act.Subtract("Trust", 1))
            .On(Ev.Achievement(9, 1000));
        // Copies the outcome of the evening into TomasTrusted, which the dive choice in chapter
        // three and the epilogue's default branch read.
        c.End("c1_end", "End of chapter one", "ch2")
            .Do(Act.SetFrom("TomasTrusted", "TomasStays", B))
            .On(Ev.Achievement(10, 0), Ev.Analytics("Chapter1_Complete", 0));
    }

    private static void ChapterTwo(ChapterAuthoring c)
    {
        // Zeroes both counters on entry, because the menu's shut_down choice and the archive's
        // attempt limit count from 0.
        c.Video("c2_station", "The tidal station", "C2_Station").Window(2000)
            .Choice("power_on", "c2_boot")
            .Choice("shelves", "c2_shelves", Cond.Is("FoundCharts", false))
            .Default("c2_boot")
            .Do(Act.Set("GridAttempts", 0), Act.Set("MenuVisits", 0))
            .On(Ev.Analytics("Chapter2_Start", 0));
        c.Video("c2_shelves", "The tide charts", "C2_Shelves").Default("c2_boot")
            .Do(Act.Set("FoundCharts", true), Act.Add("Clues", 1))
            .On(Ev.Notification("Readable", 1500), Ev.Achievement(11, 3000));
        c.Video("c2_boot", "Wren wakes", "C2_Boot").Panel(ComputerAnimation).Default("c2_menu")
            .On(Ev.Achievement(12, 1500));
        // Hub of the chapter. The archive is offered only while it is neither open nor locked and
        // attempts remain; messages need either the log or the charts. The log, the messages and
        // the diary raise MenuVisits, but the archive does not, so a visit to the archive alone
        // does not bring up shut_down.
        c.Video("c2_menu", "Wren's menu", "C2_Menu").Loop().Panel(ComputerList)
            .Choice("tide_log", "c2_log")
            .Choice("archive", "c2_grid", Cond.Is("ArchiveOpen", false), Cond.Is("ArchiveLocked", false), Cond.LtVar("GridAttempts", "MaxAttempts"))
            .ChoiceAny("messages", "c2_messages", Cond.Is("ReadLog", true), Cond.Is("FoundCharts", true))
            .Choice("shut_down", "c2_br_shutdown", Cond.Ne("MenuVisits", 0))
            .Default("c2_br_shutdown");
        c.Video("c2_log", "The tide log", "C2_TideLog").Window(0).Panel(ComputerRead).Param("Localization", "Readme_TideLog")
            .Choice("back_menu", "c2_menu")
            .Default("c2_menu")
            .Do(Act.Set("ReadLog", true), Act.Add("MenuVisits", 1))
            .On(Ev.Achievement(13, 1000), Ev.Notification("Readable", 1500));
        c.Video("c2_messages", "The keeper's message", "C2_Messages").Window(0).Panel("")
            .Choice("back_menu", "c2_menu")
            .Default("c2_menu")
            .Do(Act.Add("MenuVisits", 1))
            .On(Ev.Achievement(14, 1000), Ev.Notification("Readable", 2000));
        // Only gull is right; every other sign goes to c2_wrong. Letting the 15 seconds run out
        // returns to the menu without costing an attempt. Columns matches the five choices, and
        // Counter follows the GridAttempts variable.
        c.Video("c2_grid", "The locked archive", "C2_Grid").Window(500, 15000).Panel(ComputerGrid)
            .ParamFrom("Counter", "GridAttempts").Param("ShowHints", true).Param("Columns", 5)
            .Choice("moon", "c2_wrong")
            .Choice("anchor", "c2_wrong")
            .Choice("gull", "c2_archive")
            .Choice("star", "c2_wrong")
            .Choice("wave", "c2_wrong")
            .Default("c2_menu");
        // The attempt is counted on this node, ahead of the check it leads to, so c2_grid_check
        // compares a number that includes the sign just rejected.
        c.Video("c2_wrong", "Sign rejected", "C2_WrongCode").Default("c2_grid_check")
            .Do(Act.Add("GridAttempts", 1))
            .On(Ev.Analytics("Archive_WrongSign", 500));
        // With MaxAttempts at 3, the first and second wrong signs give 1 and 2 and return to the
        // grid, and the third gives 3 and locks the player out. Going back to the menu in between
        // does not reset the count.
        c.Branch("c2_grid_check", "Attempts left?")
            .Link("attempts left", "c2_grid", LinkConditionMode.And, 0, Cond.LtVar("GridAttempts", "MaxAttempts"))
            .Link("no attempts left", "c2_lockout", LinkConditionMode.And, 0, Cond.EqVar("GridAttempts", "MaxAttempts"))
            .Default("c2_lockout");
        // Evidence loses all the attempts made, 3 in practice, and may drop below zero: 2 becomes
        // -1. ArchiveLocked hides the archive choice but also opens the way to c2_plan at
        // shutdown.
        c.Video("c2_lockout", "Locked out", "C2_Lockout").Default("c2_menu")
            .Do(Act.Set("ArchiveLocked", true), Act.SubtractFrom("Evidence", "GridAttempts"))
            .On(Ev.Achievement(16, 1000));
        // The order of the actions counts. From Clues 1 and Evidence 1, raising Clues first gives
        // 3 and then Evidence 4; the other way round Evidence would end at 2.
        c.Video("c2_archive", "The signal archive", "C2_Archive").Default("c2_menu")
            .Do(Act.Set("ArchiveOpen", true), Act.Add("Clues", 2), Act.AddFrom("Evidence", "Clues"))
            .On(Ev.Achievement(15, 1000));
        // The first link needs ArchiveOpen true and ReadLog equal to it, so both must be true. An
        // open archive without the log can still fail: Clues 1 plus the archive's 2 makes 3, which
        // is not above 3, and the player gets c2_shutdown and no plan.
        c.Branch("c2_br_shutdown", "Ready for the night?")
            .Link("archive read", "c2_plan", LinkConditionMode.And, 0, Cond.Is("ArchiveOpen", true), Cond.SameAs("ReadLog", "ArchiveOpen"))
            .Link("locked or enough clues", "c2_plan", LinkConditionMode.Or, 0, Cond.Is("ArchiveLocked", true), Cond.Gt("Clues", 3))
            .Default("c2_shutdown");
        c.Video("c2_shutdown", "Wren sleeps", "C2_Shutdown").Default("c2_night");
        // Running out of time counts as waiting. A reply can be chosen only if the archive was
        // opened, since a lockout also leads here.
        c.Video("c2_plan", "What is calling?", "C2_Plan").Window(0, 8000).Shuffle()
            .Choice("go_buoy", "c2_set_buoy")
            .Choice("wait_morning", "c2_set_wait")
            .Choice("send_reply", "c2_set_reply", Cond.Is("ArchiveOpen", true))
            .Default("c2_set_wait");
        // Choice links carry no actions, so each plan passes through a Branch without links that
        // sets Plan and moves on by its default. The texts must match those tested in c3_br_plan.
        c.Branch("c2_set_buoy", "Plan: the buoy").Do(Act.Set("Plan", "buoy")).Default("c2_night");
        c.Branch("c2_set_wait", "Plan: wait").Do(Act.Set("Plan", "wait")).Default("c2_night");
        // Copies PlanReply instead of repeating its text, and c3_br_plan compares with the same
        // variable, so the wording is kept in one place.
        c.Branch("c2_set_reply", "Plan: reply").Do(Act.SetFrom("Plan", "PlanReply", S)).Default("c2_night");
        // Both routes meet here, with a plan and without one, so the Nights count is the same for
        // every player.
        c.Video("c2_night", "The storm gathers", "C2_Night").Default("c2_end")
            .Do(Act.Add("Nights", 1))
            .On(Ev.Achievement(17, 2000));
        c.End("c2_end", "End of chapter two", "ch3").On(Ev.Analytics("Chapter2_Complete", 0));
    }

    private static void ChapterThree(ChapterAuthoring c)
    {
        // The weights 3 and 1 give the storm three quarters of the total. Both films lead to
        // c3_br_plan, so the weather changes the film and the achievement but not the routes open
        // to the player.
        c.Random("c3_weather", "Storm or calm?")
            .Do(Act.Add("Nights", 1))
            .On(Ev.Analytics("Chapter3_Start", 0))
            .Link("storm", "c3_storm", weight: 3)
            .Link("calm", "c3_calm", weight: 1);
        c.Video("c3_storm", "The storm breaks", "C3_Storm").Default("c3_br_plan").On(Ev.Achievement(18, 1000));
        c.Video("c3_calm", "A strange calm", "C3_Calm").Default("c3_br_plan").On(Ev.Achievement(19, 1000));
        // The three links test different Plan texts, so at most one can hold and their order
        // cannot change the outcome. The wait link also expects Nights at 3, the sum of one step
        // per chapter. A player who never reached c2_plan takes the default, which leads to the
        // same morning.
        c.Branch("c3_br_plan", "Which plan?").Shuffle()
            .Link("to the buoy", "c3_boat", LinkConditionMode.And, 0, Cond.TextIs("Plan", "buoy"))
            .Link("reply", "c3_reply", LinkConditionMode.And, 0, Cond.TextSameAs("Plan", "PlanReply"))
            .Link("wait", "c3_morning", LinkConditionMode.And, 0, Cond.Eq("Nights", 3), Cond.TextIs("Plan", "wait"))
            .Default("c3_morning");
        // The dive is offered if Tomas is trusted or Evidence differs from Trust. It disappears,
        // for example, when Tomas left (Trust -1) and two clues were followed by a lockout:
        // Evidence is 2 - 3 = -1, equal to Trust. The player then has only turn_back.
        c.Video("c3_boat", "Out to Gannet Rock", "C3_Boat").Window(0, 3000)
            .ChoiceAny("dive", "c3_lighthouse", Cond.Is("TomasTrusted", true), Cond.NeVar("Evidence", "Trust"))
            .Choice("turn_back", "c3_turnback")
            .Default("c3_turnback")
            .On(Ev.Notification("Object", 1000), Ev.Analytics("Boat_Out", 1500));
        c.Video("c3_reply", "Answering the buoy", "C3_Reply").Window(0).Panel(ComputerList)
            .Choice("ask_where", "c3_where")
            .Choice("cut_line", "c3_cut")
            .Default("c3_cut")
            .On(Ev.Notification("Object", 1500));
        c.Video("c3_morning", "Grey morning", "C3_Morning").Default("c3_end");
        // One of two films that set FoundAdele, the other being c3_where. The flag decides where
        // an unanswered dawn leads in the epilogue.
        c.Video("c3_lighthouse", "Beneath Gannet Rock", "C3_Lighthouse").Default("c3_end")
            .Do(Act.Set("FoundAdele", true), Act.AddFrom("Evidence", "Trust"))
            .On(Ev.Achievement(20, 1500));
        c.Video("c3_turnback", "Turning back", "C3_TurnBack").Default("c3_end")
            .Do(Act.Add("Trust", 1))
            .On(Ev.Achievement(21, 1000));
        c.Video("c3_where", "A voice from the rock", "C3_Where").Default("c3_end")
            .Do(Act.Set("FoundAdele", true))
            .On(Ev.Achievement(22, 1000));
        c.Video("c3_cut", "Silence", "C3_Cut").Default("c3_end")
            .Do(Act.Set("FoundAdele", false))
            .On(Ev.Achievement(23, 1000));
        c.End("c3_end", "End of chapter three", "ep").On(Ev.Analytics("Chapter3_Complete", 0));
    }

    private static void Epilogue(ChapterAuthoring c)
    {
        // The answer needs SignalHeard and a finished play-through, both recorded by an ending
        // node, so a first run does not show it. EndingName is written only in the ending nodes,
        // after this choice, whereas LastEnding persists from the run before. With no choice made,
        // ep_br_default decides from the story so far.
        c.Video("ep_dawn", "Low tide at dawn", "EP_Dawn").Window(0, 8000).Shuffle()
            .Choice("stay_keeper", "ep_keeper")
            .Choice("go_home", "ep_leave", Cond.TextIsNot("Plan", "never"))
            .Choice("answer_signal", "ep_signal", Cond.Is("SignalHeard", true), Cond.Gt("PlayThroughs", 0), Cond.TextDiffersFrom("LastEnding", "EndingName"))
            .Default("ep_br_default");
        // Once the first link has failed, FoundAdele is false, so the second holds just when
        // TomasTrusted is true. It leads to the same film as the default.
        c.Branch("ep_br_default", "No answer at dawn")
            .Link("Adele found", "ep_leave", LinkConditionMode.And, 0, Cond.Is("FoundAdele", true))
            .Link("Tomas unsure", "ep_keeper", LinkConditionMode.And, 0, Cond.DiffersFrom("TomasTrusted", "FoundAdele"))
            .Default("ep_keeper");
        // The ending names are compared as text in ep_br_ending, so a name changed here must be
        // changed there too. Only the second signal passes remember: false.
        EndingNode(c.Video("ep_keeper", "The new keeper", "EP_Keeper"), "Ending_Keeper", 24, remember: true);
        EndingNode(c.Video("ep_leave", "Home shore", "EP_Leave"), "Ending_HomeShore", 25, remember: true);
        EndingNode(c.Video("ep_signal", "The second signal", "EP_SecondSignal"), "Ending_SecondSignal", 26, remember: false);
        // All three endings share these credits, so the event and the branch after it tell them
        // apart by EndingName, which the ending node must have set before. The keeper's ending has
        // no link of its own and is the branch's default.
        c.Video("ep_credits", "Credits", "EP_Credits").Default("ep_br_ending")
            .On(Ev.AnalyticsFrom("EndingName", 500), Ev.SkipCredits(1000));
        // One End node per ending, so each is told apart when the story is walked.
        c.Branch("ep_br_ending", "Which ending?")
            .Link("home shore", "ep_end_home", LinkConditionMode.And, 0, Cond.TextIs("EndingName", "Ending_HomeShore"))
            .Link("second signal", "ep_end_signal", LinkConditionMode.And, 0, Cond.TextIs("EndingName", "Ending_SecondSignal"))
            .Default("ep_end_keeper");
        // The target "frontend" is not one of the chapters created in Build; all three endings
        // leave the story through it.
        c.End("ep_end_keeper", "Ending: the new keeper", "frontend");
        c.End("ep_end_home", "Ending: home shore", "frontend");
        c.End("ep_end_signal", "Ending: the second signal", "frontend").On(Ev.Analytics("SecretEnding", 0));
    }

    // Optional scenes written after the first cut. They are added last, so the link ids and choice localisation ids
    // they take come after everyone else's and the earlier ones keep their numbers.
    private static void SideScenes(ChapterAuthoring ch1, ChapterAuthoring ch2, ChapterAuthoring ch3)
    {
        // Adds a choice to a finished node whose default stays c1_jetty. The new film rejoins
        // there, so taking the detour or missing it leads to the same place.
        ch1.Existing("c1_ask").Choice("ask_rock", "c1_legend");
        ch1.Video("c1_legend", "The drowned rock", "C1_Legend").Default("c1_jetty")
            .On(Ev.Analytics("Legend_Heard", 1000));
        // The diary appears only after the tide log was read and, like the other readings, counts
        // as a menu visit on its way back.
        ch2.Existing("c2_menu").Choice("diary", "c2_diary", Cond.Is("ReadLog", true));
        ch2.Video("c2_diary", "The keeper's diary", "C2_Diary").Window(0).Panel(ComputerRead).Param("Localization", "Readme_KeeperDiary")
            .Choice("back_menu", "c2_menu")
            .Default("c2_menu")
            .Do(Act.Add("MenuVisits", 1))
            .On(Ev.Notification("Readable", 1500));
        // The added film goes on to c3_end, as the lighthouse film does by default, so no later
        // node has to know about it.
        ch3.Existing("c3_lighthouse").Choice("ask_light", "c3_light");
        ch3.Video("c3_light", "The light below", "C3_Light").Default("c3_end")
            .On(Ev.Analytics("Light_Below", 1000));
    }

    // Every ending names itself, counts the play-through and (for the first two) opens the second signal.
    private static void EndingNode(NodeAuthoring node, string endingName, int achievement, bool remember)
    {
        // EndingName must be set before it is copied, or LastEnding would receive the value from
        // before this ending. The play-through is counted here, ahead of the credits, so skipping
        // them does not lose it.
        node.Default("ep_credits")
            .Do(Act.Set("EndingName", endingName), Act.SetFrom("LastEnding", "EndingName", S), Act.Add("PlayThroughs", 1))
            .On(Ev.Achievement(achievement, 1000));
        // Do appends, so this joins the three actions above. SignalHeard is persistent and so can
        // unlock answer_signal in a later run.
        if (remember) node.Do(Act.Set("SignalHeard", true));
    }
}
