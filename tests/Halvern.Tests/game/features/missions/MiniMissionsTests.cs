/*
 * Drives MiniMissions over a test host, road missions and recording gifts, checking which entry
 * and gift a slot takes, what goes into the settings and what its panel shows. Tests that need
 * earlier play call Host0 and Store first. Start then reuses that host, builds the economy scene
 * and the panels, attaches them and sets the slots up. The host, the data folder, the lifetime and
 * Panels are shared state of one test, so Panels can be read only after Start. Three settings keys
 * per slot matter: entry index, reward index and progress, and a slot without a progress key
 * counts as empty.
 */
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.Tests.Game.State;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>The mini missions' slots: what they draw, load, pay and draw again, with the panels they drive.</summary>
public sealed class MiniMissionsTests : IDisposable
{
    /// <summary>
    /// A folder of its own keeps the saved settings of one test from reaching another, and lets two
    /// hosts in a row read the same files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mini-" + Guid.NewGuid().ToString("N"));
    private readonly CompositeDisposable _lifetime = new();
    private TestHost? _host;

    /// <summary>
    /// Null until Host0 or a test has set the field, so Store and Start's scene need a host first.
    /// </summary>
    private TestHost Host => _host!;

    public void Dispose()
    {
        // The panel subscriptions end before the host they run on. The folder goes last, and may
        // be gone already because the restart test deletes it itself.
        _lifetime.Dispose();
        _host?.Dispose();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Three_slots_of_three_entries_hold_three_entries_each_with_one_of_its_gifts()
    {
        var gifts = Gifts(3);
        var mini = Start(Config(3, gifts));

        Assert.Equal([0, 1, 2], Enumerable.Range(0, 3).Select(mini.EntryIndex).Order());
        for (var slot = 0; slot < 3; slot++)
        {
            var index = mini.EntryIndex(slot);
            Assert.Same(gifts[index], mini.Reward(slot));
            Assert.Equal(index, Host.Settings.GetInt($"MiniMissionIndex[{slot}]"));
            // The default of -1 tells a stored 0 from a missing key. Index 0 is the one possible
            // value, as Config gives each entry a single gift.
            Assert.Equal(0, Host.Settings.GetInt($"MiniMissionRewardIndex[{slot}]", -1));
            // Drawing a mission writes no progress, so a slot that has counted nothing is still
            // free to be drawn again on the next start.
            Assert.False(Host.Settings.HasKey($"MiniMissionData[{slot}]"));
            Assert.Equal("road " + index, Panels[slot]._descriptionText!.Text);
            Assert.Equal(gifts[index].AssetName, Panels[slot]._rewardAmountText!.Text);
        }
    }

    [Fact]
    public void Stored_slots_are_all_loaded_before_an_empty_one_draws_so_no_entry_is_held_twice()
    {
        // Slot 0 was never played (no progress key); slots 1 and 2 hold entries 0 and 1.
        Host0();
        // Slot 0 names entry 1 as slot 2 does, but without progress that claim is void. Had it
        // drawn before the others loaded, it could have taken 0 or 1; with both held, entry 2 is
        // the one left.
        Store(slot: 0, entry: 1, reward: 0, progress: null);
        Store(slot: 1, entry: 0, reward: 0, progress: 0);
        Store(slot: 2, entry: 1, reward: 0, progress: 0);

        var mini = Start(Config(3, Gifts(3)));

        Assert.Equal([2, 0, 1], Enumerable.Range(0, 3).Select(mini.EntryIndex));
    }

    [Fact]
    public void After_a_restart_two_saved_slots_are_kept_and_the_third_takes_the_entry_left()
    {
        // The draw is random, so several seeds are tried; one lucky draw could hide a third slot
        // that repeats a kept entry.
        for (var run = 0; run < 6; run++)
        {
            _host?.Dispose();
            _host = null;
            var first = Start(Config(3, Gifts(3)));
            var kept = new[] { first.EntryIndex(0), first.EntryIndex(1) };
            // Writing a progress of 0 marks the first two slots as played. The third has its index
            // keys but no progress, so it must draw after the restart.
            Host.Settings.SetInt("MiniMissionData[0]", 0);
            Host.Settings.SetInt("MiniMissionData[1]", 0);
            Host.Settings.Save();
            _host!.Dispose();
            // The second host reads the folder the first one saved to, with the run number as its
            // seed.
            _host = new TestHost(seed: run, dataDirectory: _dir);

            // The host is already in place, so Start must build on it.
            var again = Start(Config(3, Gifts(3)), newHost: false);

            Assert.Equal(kept, new[] { again.EntryIndex(0), again.EntryIndex(1) });
            Assert.Equal(3, Enumerable.Range(0, 3).Select(again.EntryIndex).Distinct().Count());
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Two_entries_for_three_slots_leave_the_third_empty_and_its_panel_hidden()
    {
        var mini = Start(Config(2, Gifts(2), slots: 3));

        Assert.Equal(2, Enumerable.Range(0, 3).Count(s => mini.Handler(s) != null));
        // Which slot stays empty is left open; the test finds it and expects index -1, a hidden
        // panel and one error naming it.
        var empty = Enumerable.Range(0, 3).Single(s => mini.Handler(s) == null);
        Assert.Equal(-1, mini.EntryIndex(empty));
        Assert.False(Panels[empty].SceneObject.ActiveSelf);
        Assert.Single(Host.Messages(LogLevel.Error), $"[MMissions]: No mini mission is free for slot {empty}; it stays empty");
    }

    [Fact]
    public void A_claim_pays_a_completed_mission_once_and_draws_a_new_one_into_the_same_panel()
    {
        var gifts = Gifts(4);
        var mini = Start(Config(4, gifts, slots: 1));
        var completed = 0;
        using var watch = Managers.Resolve<MAchievements>()!.MiniMissionCompleted.Subscribe(_ => completed++);
        var entry = mini.EntryIndex(0);
        var handler = mini.Handler(0)!;

        // A claim on an unfinished mission pays nothing and leaves the handler in place.
        mini.Claim(0);
        Assert.Empty(gifts[entry].Sources);
        Assert.Same(handler, mini.Handler(0));

        Hub.RoadBuilt.Execute(Unit.Default);
        Assert.True(Panels[0].IsCompletedLook);
        mini.Claim(0);
        // The second claim meets the freshly drawn, unfinished mission, so the gift, the event and
        // the total stay at one.
        mini.Claim(0);

        Assert.Equal(["mini_mission"], gifts[entry].Sources);
        Assert.Equal(1, completed);
        Assert.Equal(1, Managers.Resolve<MData>()!.TotalMiniMissionsCompleted.Value);
        Assert.NotSame(handler, mini.Handler(0));
        Assert.False(mini.Handler(0)!.IsCompleted.Value);
        Assert.False(Panels[0].IsCompletedLook);
        Assert.Equal("road " + mini.EntryIndex(0), Panels[0]._descriptionText!.Text);
    }

    [Fact]
    public void A_stored_reward_its_entry_lacks_is_drawn_again_keeping_the_mission_and_its_progress()
    {
        Host0();
        // Entry 1 has one gift, at index 0, so a stored 5 is out of range. The reward falls back
        // to 0 while the count of 1 out of 3 survives.
        Store(slot: 0, entry: 1, reward: 5, progress: 1);
        var gifts = Gifts(2);
        var config = Config(2, gifts, slots: 1, target: 3);

        var mini = Start(config);

        Assert.Equal(1, mini.EntryIndex(0));
        Assert.Same(gifts[1], mini.Reward(0));
        Assert.Equal(0, Host.Settings.GetInt("MiniMissionRewardIndex[0]"));
        Assert.Equal("1/3", mini.Handler(0)!.ProgressText.Value);
    }

    [Fact]
    public void A_login_mini_mission_keeps_its_run_under_its_progress_key()
    {
        var login = TestMissions.Make<LoginMission>("login", m => m._targetCount = 2);
        var config = new MiniMissionsConfig { MinMissionsCount = 3 };
        for (var i = 0; i < 3; i++)
        {
            config.Missions.Add(new MiniMissionData { Mission = i == 0 ? login : TestMissions.Roads(1, "road " + i), PossibleRewards = [new RecordingGift("g" + i)] });
        }

        // The first two slots keep their roads, so the third draws the login.
        Host0();
        Store(slot: 0, entry: 1, reward: 0, progress: 0);
        Store(slot: 1, entry: 2, reward: 0, progress: 0);
        var mini = Start(config);

        Assert.Equal(0, mini.EntryIndex(2));
        Assert.Equal(MMissions.CurrentAppSessionId, Host.Settings.GetString("MiniMissionData[2]_session"));
        // The login counts as soon as its handler is made, so progress is 1 with no event fired.
        // The run's id sits beside it under the same key plus "_session".
        Assert.Equal(1, Host.Settings.GetInt("MiniMissionData[2]"));
    }

    [Fact]
    public void A_reset_empties_the_slots_but_keeps_their_keys_and_a_language_change_rewrites_the_descriptions()
    {
        var mini = Start(Config(3, Gifts(3)));
        // A wrong text is put in by hand, so the check passes only if the event really rewrites
        // it.
        Panels[0]._descriptionText!.Text = "stale";
        Events.LocalizationLanguageChanged.Execute(Unit.Default);
        Assert.Equal("road " + mini.EntryIndex(0), Panels[0]._descriptionText!.Text);

        mini.Reset();

        Assert.All(Enumerable.Range(0, 3), s => Assert.Null(mini.Handler(s)));
        Assert.True(Host.Settings.HasKey("MiniMissionIndex[2]"));
    }

    private MMissions Hub => Managers.Resolve<MMissions>()!;

    /// <summary>
    /// Filled by Start, in slot order.
    /// </summary>
    private List<UIEMissionPanel> Panels { get; set; } = [];

    private static List<RecordingGift> Gifts(int count) => Enumerable.Range(0, count).Select(i => new RecordingGift("gift " + i)).ToList();

    /// <summary>Entries of road missions named by their index, each paying its own gift.</summary>
    private static MiniMissionsConfig Config(int entries, List<RecordingGift> gifts, int slots = 3, int target = 1)
    {
        var config = new MiniMissionsConfig { MinMissionsCount = slots };
        for (var i = 0; i < entries; i++)
        {
            // The single and the multiple description get the same words, so the panel text names
            // the entry whatever the target is.
            config.Missions.Add(new MiniMissionData { Mission = TestMissions.Make<RoadBuiltMission>("road " + i, m => (m._targetCount, m._singleCountDescription, m._multipleCountDescriptionPart1) = (target, "road " + i, "road " + i)), PossibleRewards = [gifts[i]] });
        }

        return config;
    }

    /// <summary>
    /// Keeps a host that is already there, so what a test stored beforehand is still in its
    /// settings when Start runs.
    /// </summary>
    private void Host0() => _host ??= new TestHost(dataDirectory: _dir);

    /// <summary>
    /// Writes a slot as an earlier run would have left it. A null progress leaves that key out,
    /// which makes the slot one that was not played.
    /// </summary>
    private void Store(int slot, int entry, int reward, int? progress)
    {
        Host.Settings.SetInt($"MiniMissionIndex[{slot}]", entry);
        Host.Settings.SetInt($"MiniMissionRewardIndex[{slot}]", reward);
        if (progress is { } count)
        {
            Host.Settings.SetInt($"MiniMissionData[{slot}]", count);
        }
    }

    /// <summary>The economy with the hub, the authored panels, and the slots set up over them.</summary>
    private MiniMissions Start(MiniMissionsConfig config, bool newHost = true)
    {
        if (newHost)
        {
            Host0();
        }

        // Built for the managers it registers, which the tests resolve afterwards; the instance
        // itself is not needed.
        new EconomyScene(Host);
        var screen = SceneObject.CreateUI("MiniMissions").AddComponent<UIPMiniMissions>();
        MissionScreens.MiniMissions(screen, SceneObject.CreateUI("Root").RectTransform!);
        Panels = screen.MiniMissionsPanels;
        var mini = new MiniMissions(config, devPanel: false);
        // The panels are handed over before SetUp, so the missions it loads or draws have
        // somewhere to show. The lifetime is the test's own and ends in Dispose.
        mini.Attach(Panels, _lifetime);
        mini.SetUp();
        return mini;
    }
}
