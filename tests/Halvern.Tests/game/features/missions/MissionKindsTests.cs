/*
 * Checks mission handlers one kind at a time: a mission asset is made with chosen fields,
 * CreateHandler reads its stored progress under a key, and events or balance changes move it on.
 * An economy scene has to exist first, since handlers listen to its hub and read its cities, money
 * and crystals. Counting, login and crystal missions store whole counts, while trips and money
 * missions store a fraction of the target. Results are read from the handler's text, progress and
 * completed values and from the settings. Descriptions are read from the mission itself, which for
 * trips and money needs a handler to have been created.
 */
using System.Numerics;
using Engine;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.State;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>The mission kinds: what each counts, its target, its texts and what it stores.</summary>
public sealed class MissionKindsTests
{
    /// <summary>
    /// The progress key most tests hand to CreateHandler. Tests with two handlers give the second
    /// its own key, so neither overwrites the other.
    /// </summary>
    private const string KEY = "DailyMissionsData_data[0]";

    /// <summary>
    /// A target of 0 is shown as 1 and counts as completed from the start. A stored 5 out of 3
    /// keeps its count in the text, while the progress stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0/1", 0f, true)]
    [InlineData(1, 0, "0/1", 0f, false)]
    [InlineData(3, 2, "2/3", 2f / 3, false)]
    [InlineData(3, 5, "5/3", 1f, true)]
    public void A_counting_mission_starts_from_its_stored_count(int target, int stored, string text, float progress, bool completed)
    {
        using var host = new TestHost();
        new EconomyScene(host);
        // Stored before the handler exists, because the count is read when it is created.
        host.Settings.SetInt(KEY, stored);

        var handler = TestMissions.Roads(target).CreateHandler(KEY);

        Assert.Equal((text, progress, completed), (handler.ProgressText.Value, handler.Progress.Value, handler.IsCompleted.Value));
    }

    [Fact]
    public void A_counting_mission_stores_each_event_completes_at_its_target_and_then_stops_listening()
    {
        using var host = new TestHost();
        var hub = new EconomyScene(host).Missions.Hub;
        var handler = TestMissions.Roads(2).CreateHandler(KEY);
        // A separate mission, used just for the bar check: a target of 2 has a progress bar, a
        // target of 1 has none.
        var mission = TestMissions.Roads(2);

        hub.RoadBuilt.Execute(Unit.Default);
        Assert.Equal(("1/2", 0.5f, false, 1), (handler.ProgressText.Value, handler.Progress.Value, handler.IsCompleted.Value, host.Settings.GetInt(KEY)));
        // Two more events after the first make three, yet text and settings stay at 2, which shows
        // that the completed handler no longer listens.
        hub.RoadBuilt.Execute(Unit.Default);
        hub.RoadBuilt.Execute(Unit.Default);

        Assert.Equal(("2/2", 1f, true, 2), (handler.ProgressText.Value, handler.Progress.Value, handler.IsCompleted.Value, host.Settings.GetInt(KEY)));
        Assert.True(mission.HasProgressBar());
        Assert.False(TestMissions.Roads(1).HasProgressBar());
    }

    [Fact]
    public void A_disposed_handler_counts_nothing_more_and_a_progress_key_of_another_kind_reads_as_none()
    {
        using var host = new TestHost();
        var hub = new EconomyScene(host).Missions.Hub;
        // The key holds a string where a count is expected, so it reads as no progress and not as
        // 7.
        host.Settings.SetString(KEY, "7");
        var handler = TestMissions.Roads(3).CreateHandler(KEY);
        Assert.Equal("0/3", handler.ProgressText.Value);

        handler.Dispose();
        hub.RoadBuilt.Execute(Unit.Default);

        Assert.Equal("0/3", handler.ProgressText.Value);
    }

    /// <summary>
    /// One counted event is enough to complete any of these missions, so IsCompleted tells whether
    /// the value was accepted. City roads must match the target exactly (4 fails for 3), whereas a
    /// chain needs at least the target (5 passes for 3). Bubbles and boosters differ by offer type,
    /// cars and planes by vehicle type, and vehicle 1 counts for neither.
    /// </summary>
    [Theory]
    [InlineData("roads", 4, false)]
    [InlineData("roads", 3, true)]
    [InlineData("chain", 2, false)]
    [InlineData("chain", 3, true)]
    [InlineData("chain", 5, true)]
    [InlineData("bubble", 1, true)]
    [InlineData("bubble", 2, false)]
    [InlineData("booster", 2, true)]
    [InlineData("cars", 0, true)]
    [InlineData("cars", 1, false)]
    [InlineData("cars", 2, false)]
    [InlineData("planes", 2, true)]
    [InlineData("planes", 1, false)]
    public void Missions_with_a_value_count_only_the_values_they_wait_for(string kind, int value, bool counted)
    {
        using var host = new TestHost();
        new EconomyScene(host, c => c.Core.CarsCountMultiplier = 1);
        var hub = Managers.Resolve<MMissions>()!;
        // Missions of trips have no cities here, so their target falls to the minimum of 1 and a
        // single trip completes them.
        MissionBase mission = kind switch
        {
            "roads" => TestMissions.Make<CityWithTotalRoadsCreatedMission>(kind, m => m._totalRoadsTarget = 3),
            "chain" => TestMissions.Make<ConnectedCitiesInOneGoMission>(kind, m => m._citiesInOneGoTarget = 3),
            "bubble" => TestMissions.Make<MoneyBubblePickedUpMission>(kind),
            "booster" => TestMissions.Make<SpeedBoosterPickedUpMission>(kind),
            "cars" => TestMissions.Make<CarTripDoneMission>(kind, m => m._tripsRawAmount = 1f),
            _ => TestMissions.Make<PlaneTripDoneMission>(kind, m => m._tripsRawAmount = 1f),
        };
        var handler = mission.CreateHandler(KEY);

        switch (kind)
        {
            case "roads":
                hub.CityWithTotalRoadsCreated.Execute(value);
                break;
            case "chain":
                hub.ConnectedCitiesInOneGo.Execute(value);
                break;
            case "bubble" or "booster":
                // The number from the test data is cast to the offer type, so the expected values
                // depend on the order of that enum. The same holds for VehicleType below.
                hub.AdOfferRewardGranted.Execute((AdOfferType)value);
                break;
            default:
                hub.VehicleTripDone.Execute((VehicleType)value);
                break;
        }

        Assert.Equal(counted, handler.IsCompleted.Value);
    }

    [Fact]
    public void A_car_trips_target_is_the_raw_amount_of_the_cars_the_cities_keep()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c => c.Core.CarsCountMultiplier = 2);
        scene.PlayedContinent();
        var area = scene.Area(1);
        foreach (var grade in new[] { 1, 2, 0, 3 })
        {
            // Grades 1, 2, 0 and 3 add up to 6; with the multiplier of 2 that makes 12 cars, and
            // the raw amount of 0.5 turns them into a target of 6. The city of grade 0 adds none.
            scene.City(area, Vector3.Zero, grade);
        }

        var handler = TestMissions.Make<CarTripDoneMission>("car_trips", m => m._tripsRawAmount = 0.5f).CreateHandler(KEY);

        Assert.Equal("0/6", handler.ProgressText.Value);
    }

    [Fact]
    public void A_trips_mission_keeps_its_fraction_when_its_target_grows()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c => c.Core.CarsCountMultiplier = 1);
        scene.PlayedContinent();
        var city = scene.City(scene.Area(1), Vector3.Zero, 10);
        var mission = TestMissions.Make<CarTripDoneMission>("car_trips", m => m._tripsRawAmount = 1f);
        // Half the target is stored, not a number of trips: with 10 cars it reads as 5 out of 10.
        host.Settings.SetFloat(KEY, 0.5f);
        Assert.Equal("5/10", mission.CreateHandler(KEY).ProgressText.Value);

        // The target is worked out anew for the next handler, so the same half becomes 15 out of
        // 30.
        city.Grade.Value = 30;
        var handler = mission.CreateHandler(KEY);
        Assert.Equal("15/30", handler.ProgressText.Value);
        scene.Missions.Hub.VehicleTripDone.Execute(VehicleType.Car);

        Assert.Equal("16/30", handler.ProgressText.Value);
        // One trip more gives 16 out of 30, and that fraction, about 0.533, is what is stored.
        Assert.Equal(16f / 30, host.Settings.GetFloat(KEY), 5);
        // The mission asset keeps the target of the handler created last, which its description
        // relies on.
        Assert.Equal("30", mission._targetValueString);
    }

    [Fact]
    public void Trips_and_counting_missions_count_every_event_and_rewrite_their_texts_without_allocating()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c => c.Core.CarsCountMultiplier = 1);
        scene.PlayedContinent();
        // A city of grade 1000 gives a target of 1000 trips. Like the 5000 roads, it is too high
        // to be reached in the loop, where a completed mission would stop counting.
        scene.City(scene.Area(1), Vector3.Zero, 1000);
        var trips = TestMissions.Make<CarTripDoneMission>("car_trips", m => m._tripsRawAmount = 1f).CreateHandler(KEY);
        var roads = TestMissions.Roads(5000).CreateHandler("WeeklyMissionsData_data[0]");
        var hub = scene.Missions.Hub;
        // One event of each kind runs before measuring, so the work of a first call is not counted
        // as an allocation of the loop.
        hub.VehicleTripDone.Execute(VehicleType.Car);
        hub.RoadBuilt.Execute(Unit.Default);

        // The scene's own record of the events grows with them.
        scene.Missions.Dispose();

        // Counts the bytes of this thread alone, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            hub.VehicleTripDone.Execute(VehicleType.Car);
            // Plane trips are mixed in to show that the car mission skips them without allocating
            // either.
            hub.VehicleTripDone.Execute(VehicleType.Plane);
            hub.RoadBuilt.Execute(Unit.Default);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One event before the loop and 500 inside it make 501 for both missions.
        Assert.Equal(("501/1000", 0.501f), (trips.ProgressText.Value, trips.Progress.Value));
        Assert.Equal(("501/5000", 501), (roads.ProgressText.Value, host.Settings.GetInt("WeeklyMissionsData_data[0]")));
    }

    /// <summary>
    /// With a multiplier of 1 the target is raw times grades, rounded down: 1.99 gives 1 and 2
    /// gives 2. No cars at all, or an infinite raw amount, ends at the minimum of 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 5, "0/1")]
    [InlineData(0.5f, 0, "0/1")]
    [InlineData(float.PositiveInfinity, 5, "0/1")]
    [InlineData(1.99f, 1, "0/1")]
    [InlineData(2f, 1, "0/2")]
    public void A_trips_target_is_rounded_down_but_at_least_one(float raw, int grades, string text)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c => c.Core.CarsCountMultiplier = 1);
        scene.PlayedContinent();
        scene.City(scene.Area(1), Vector3.Zero, grades);

        var handler = TestMissions.Make<CarTripDoneMission>("car_trips", m => m._tripsRawAmount = raw).CreateHandler(KEY);

        Assert.Equal(text, handler.ProgressText.Value);
    }

    [Fact]
    public void A_plane_trips_target_counts_the_planes_of_capitals_with_a_capital_in_reach()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c =>
        {
            // A capital has its first plane at grade 3 and one more per grade above it, so grade 4
            // has two.
            c.Core.PlanesAvailableFromCapitalLevel = 3;
            c.Core.PlanesMaxFlightDistance = 10f;
        });
        scene.PlayedContinent();
        var area = scene.Area(1);
        scene.City(area, new Vector3(0, 0, 0), grade: 4, capital: true);
        // Its distance to the first capital is the root of 64 + 25, about 9.4, which is just
        // within the 10 allowed. Both therefore have somewhere to fly.
        scene.City(area, new Vector3(8, 0, 5), grade: 3, capital: true);
        scene.City(area, new Vector3(50, 0, 0), grade: 5, capital: true);
        // This city is near and of a high grade but is no capital, so it adds no planes to the
        // target.
        scene.City(area, new Vector3(1, 0, 0), grade: 5);

        var handler = TestMissions.Make<PlaneTripDoneMission>("flights", m => m._tripsRawAmount = 1f).CreateHandler(KEY);

        // Planes of grade 4 (2) and 3 (1); the far capital has nowhere to fly.
        Assert.Equal("0/3", handler.ProgressText.Value);
    }

    [Fact]
    public void Money_gained_counts_rises_of_the_continent_money_and_stores_the_fraction()
    {
        // The texts hold formatted amounts, so the culture is fixed to keep them the same on any
        // machine.
        using var culture = new CultureScope("en-US");
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.PlayedContinent();
        host.Step();
        var gained = TestMissions.Make<MoneyGainedMission>("earn", m => m._rawAmountToGain = 1000).CreateHandler(KEY);
        var spent = TestMissions.Make<MoneySpentMission>("spend", m => m._rawAmountToSpend = 1000).CreateHandler("spent");

        // The gain of 100 is a tenth of 1000, and the handlers are read after a step has passed.
        // The spending mission must not move on a rise.
        scene.Record.Money += 100;
        host.Step();
        Assert.Equal((0.1f, "100/1k"), (gained.Progress.Value, gained.ProgressText.Value));
        Assert.Equal(0.1f, host.Settings.GetFloat(KEY), 6);
        Assert.Equal(0f, spent.Progress.Value);

        // The fall of 50 moves the spending mission alone; the gained share is not taken back.
        scene.Record.Money -= 50;
        host.Step();
        Assert.Equal(0.1f, gained.Progress.Value);
        Assert.Equal(0.05f, spent.Progress.Value);

        // Far more than the 900 still missing, so progress and text stop at the target.
        scene.Record.Money += 2000;
        host.Step();
        Assert.Equal((1f, "1k/1k", true), (gained.Progress.Value, gained.ProgressText.Value, gained.IsCompleted.Value));
    }

    [Fact]
    public void A_money_mission_stored_past_its_target_completes_at_once()
    {
        using var culture = new CultureScope("en-US");
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.PlayedContinent();
        // One and a half times the target is read as the full target, and the mission is complete
        // without any change of money.
        host.Settings.SetFloat(KEY, 1.5f);

        var handler = TestMissions.Make<MoneySpentMission>("spend", m => m._rawAmountToSpend = 3000).CreateHandler(KEY);

        Assert.Equal(("3k/3k", true), (handler.ProgressText.Value, handler.IsCompleted.Value));
    }

    [Fact]
    public void Crystals_spent_past_the_target_count_only_up_to_it_and_rises_count_nothing()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Data.Crystals.Value = 100;
        var handler = TestMissions.Make<CrystalsSpentMission>("crystals").CreateHandler(KEY);

        // The rise to 120 counts nothing but becomes the new level to compare with, so the fall to
        // 110 counts 10.
        scene.Data.Crystals.Value = 120;
        scene.Data.Crystals.Value = 110;
        Assert.Equal("10/20", handler.ProgressText.Value);
        // This spends 30 while 10 are missing; the count stops at 20 and so does the stored value.
        scene.Data.Crystals.Value = 80;

        Assert.Equal(("20/20", true, 20), (handler.ProgressText.Value, handler.IsCompleted.Value, host.Settings.GetInt(KEY)));
        // A target of 0 crystals is raised to 1.
        Assert.Equal(1, TestMissions.Make<CrystalsSpentMission>("one", m => m._crystalsToSpend = 0).TargetCrystals);

        // Covers an overshoot from nothing in a single step, under its own key, since the first
        // handler is already complete.
        var atOnce = TestMissions.Make<CrystalsSpentMission>("crystals").CreateHandler("at once");
        scene.Data.Crystals.Value -= 30;
        Assert.Equal(("20/20", true), (atOnce.ProgressText.Value, atOnce.IsCompleted.Value));
    }

    [Fact]
    public void A_login_mission_counts_each_run_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "login-" + Guid.NewGuid().ToString("N"));
        try
        {
            var login = TestMissions.Make<LoginMission>("login", m => m._targetCount = 3);
            using (var host = new TestHost(dataDirectory: dir))
            {
                new EconomyScene(host);
                // Creating the handler is what counts the login. The second creation in the same
                // run finds the run's id stored and leaves the count at 1.
                login.CreateHandler(KEY);
                Assert.Equal("1/3", login.CreateHandler(KEY).ProgressText.Value);
                Assert.Equal(MMissions.CurrentAppSessionId, host.Settings.GetString(KEY + "_session"));
                Assert.Matches("^[0-9a-f]{32}$", MMissions.CurrentAppSessionId);
                // Written to the folder so that the next host finds the count and the id.
                host.Settings.Save();
            }

            // A new host over the same folder acts as the next run: its id differs from the stored
            // one, so the count rises to 2, once.
            using (var host = new TestHost(dataDirectory: dir))
            {
                new EconomyScene(host);
                Assert.Equal("2/3", login.CreateHandler(KEY).ProgressText.Value);
                Assert.Equal("2/3", login.CreateHandler(KEY).ProgressText.Value);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Descriptions_read_the_localised_terms_or_the_plain_parts()
    {
        using var culture = new CultureScope("en-US");
        using var host = new TestHost();
        // The terms must be loaded before a description asks for them.
        host.Host.Localization.Load(AssetsFolder.Locate("localization"));
        new EconomyScene(host).PlayedContinent();

        // With a target of 1 the single term or text is used. Larger targets take the multiple
        // one, with the number filled into the term or set between the two plain parts, as in "Lay
        // 5 roads".
        Assert.Equal("Build a road", TestMissions.Make<RoadBuiltMission>("a", m => m._singleCountDescriptionLoc = "LOC_MISSION_ROAD").GetDescription());
        Assert.Equal("Build 4 roads", TestMissions.Make<RoadBuiltMission>("b", m => (m._targetCount, m._multipleCountDescriptionPartLoc) = (4, "LOC_MISSION_ROAD_N")).GetDescription());
        Assert.Equal("Lay one", TestMissions.Make<RoadBuiltMission>("c", m => m._singleCountDescription = "Lay one").GetDescription());
        Assert.Equal("Lay 5 roads", TestMissions.Make<RoadBuiltMission>("d", m => (m._targetCount, m._multipleCountDescriptionPart1, m._multipleCountDescriptionPart2) = (5, "Lay", "roads")).GetDescription());
        Assert.Equal("Give 2 cities 3 roads each", TestMissions.Make<CityWithTotalRoadsCreatedMission>("e", m => (m._targetCount, m._multipleCountDescriptionPartLoc) = (2, "LOC_MISSION_CITY_ROADS_N")).GetDescription());
        // Two numbers go into this term: the cities of a chain, 4, and the times to do it, 2.
        Assert.Equal("Connect 4 cities in one go 2 times", TestMissions.Make<ConnectedCitiesInOneGoMission>("f", m => (m._targetCount, m._citiesInOneGoTarget, m._multipleCountDescriptionPartLoc) = (2, 4, "LOC_MISSION_CHAIN_N")).GetDescription());
        Assert.Equal("Spend 20 crystals", TestMissions.Make<CrystalsSpentMission>("g", m => m._descriptionLoc = "LOC_MISSION_CRYSTALS").GetDescription());
        Assert.Equal("Use 20 gems", TestMissions.Make<CrystalsSpentMission>("h", m => (m._descriptionPart1, m._descriptionPart2) = ("Use", "gems")).GetDescription());

        var flights = TestMissions.Make<PlaneTripDoneMission>("i", m => (m._tripsRawAmount, m._descriptionPart1, m._descriptionPart2) = (0.1f, "Fly", "times"));
        // The handler is made for its effect on the mission: it computes the target the
        // description shows. Without cities the raw 0.1 becomes 1.
        flights.CreateHandler(KEY);
        Assert.Equal("Fly 1 times", flights.GetDescription());
        var earn = TestMissions.Make<MoneyGainedMission>("j", m => (m._rawAmountToGain, m._descriptionLoc) = (1500, "LOC_MISSION_MONEY_GAINED"));
        // Needed for the same reason; 1500 is then shown in short form as 1.5k.
        earn.CreateHandler(KEY);
        Assert.Equal("Earn 1.5k money", earn.GetDescription());
    }
}
