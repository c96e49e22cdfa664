using System.Numerics;
using Engine.Audio;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Analytics;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.State;

/// <summary>
/// The economy with the managers it resolves (configuration at its constructor defaults, sound, game
/// mode, gameplay time, the ads manager on fake mediation), the player data, the missions hub, the achievements, fake neighbours, optionally the analytics manager on fake
/// services and the items with the slot machine, and helpers that lay out a small map.
/// </summary>
internal sealed class EconomyScene
{
    private readonly TestHost _host;

    public EconomyScene(TestHost host, Action<MConfig>? tune = null, bool withAnalytics = false, bool withItems = false)
    {
        _host = host;
        if (withAnalytics && !GameServices.IsInstalled)
        {
            new FakeServices().Install();
        }

        var sounds = ConfigLibrary.Load().Get<SoundsConfig>();
        using (host.Host.Scenes.DeferLifecycle())
        {
            Config = new SceneObject("MConfig").AddComponent<MConfig>();
            tune?.Invoke(Config);
            Data = new SceneObject("MData").AddComponent<MData>();
            Sound = SoundScene.AddSoundManager(sounds);
            GameMode = new SceneObject("MGameMode").AddComponent<MGameMode>();
            Ads = AdsStage.Add();
            GameplayTime = new SceneObject("MGameplayTime").AddComponent<MGameplayTime>();
            Meta = new SceneObject("MMeta").AddComponent<MMeta>();
            GiftFx = new SceneObject("MGiftFxSpawn").AddComponent<MGiftFxSpawn>();
            GiftFx.FlyingItems = FlyingItems;
            if (withAnalytics)
            {
                new SceneObject("MAnalytics").AddComponent<MAnalytics>();
            }

            if (withItems)
            {
                Items = new SceneObject("MGachaItems").AddComponent<MGachaItems>();
                Slots = new SceneObject("MSlots").AddComponent<MSlots>();
            }
        }

        host.RunUntil(() => Managers.Resolve<MMeta>() != null, maxSeconds: 1);
        if (withAnalytics)
        {
            host.RunUntil(() => Managers.Resolve<MAnalytics>() != null, maxSeconds: 1);
        }

        if (withItems)
        {
            host.RunUntil(() => Managers.Resolve<MSlots>() != null, maxSeconds: 1);
        }

        Missions = MissionsProbe.Start(host);
        Achievements = AchievementsStage.Add(host);

        // The player data complains of the feature settings left at their defaults; that is not under test here.
        host.Logs.Clear();
    }

    public MConfig Config { get; }

    public CoreConfig Core => Config.Core;

    public MSound Sound { get; }

    public MGameMode GameMode { get; }

    public MGameplayTime GameplayTime { get; }

    public MMeta Meta { get; }

    public MData Data { get; }

    public ContinentSaveData Record => Data.CCData;

    public MissionsProbe Missions { get; }

    public MAchievements Achievements { get; }

    /// <summary>The items manager, when the scene was made with the items.</summary>
    public MGachaItems? Items { get; }

    /// <summary>The slot machine, when the scene was made with the items.</summary>
    public MSlots? Slots { get; }

    /// <summary>The ads manager on fake mediation.</summary>
    public MAds Ads { get; }

    public MGiftFxSpawn GiftFx { get; }

    public FakeFlyingItems FlyingItems { get; } = new();

    /// <summary>The app-metrics events of the given names so far, each as its name and its JSON.</summary>
    public string[] Reported(params string[] eventNames) => ((FakeAppMetrics)GameServices.Current.AppMetrics).Events
        .Where(e => eventNames.Contains(e.Name))
        .Select(e => e.Name + " " + e.Json)
        .ToArray();

    /// <summary>The one-shot clips played so far.</summary>
    public string[] Sounds => ((RecordingAudioOutput)_host.Host.Audio).History.Where(p => !p.Loop).Select(p => p.Clip.Name).ToArray();

    /// <summary>A continent with its start area, made the current one and loaded as the player's current record.</summary>
    public CContinent PlayedContinent()
    {
        var continent = Continent();
        continent.StartArea = Area(0);
        Data.LoadContinentData(continent);
        return continent;
    }

    /// <summary>A continent made the current one; the record stays the one the player data holds.</summary>
    public CContinent Continent(int areas = 4, int regions = 1, float scale = 1f, int uniqueId = 7, string name = "Testland")
    {
        var continent = new SceneObject(name).AddComponent<CContinent>();
        continent.UniqueID = uniqueId;
        continent.Name = name;
        continent.AreasCount = areas;
        continent.RegionsCount = regions;
        continent.ObjectsScale = scale;
        Meta.CurrentContinent.Value = continent;
        return continent;
    }

    public CArea Area(int uniqueId, int unlockedAtLevel = 0)
    {
        var area = new SceneObject($"area {uniqueId}").AddComponent<CArea>();
        area.UniqueID = uniqueId;
        area.UnlockedAtLevel = unlockedAtLevel;
        return area;
    }

    /// <summary>A city of the area at a map position, listed by the current continent when there is one.</summary>
    public CCity City(CArea? area, Vector3 position, int grade = 0, bool capital = false)
    {
        var o = new SceneObject("city");
        o.Transform.Position = position;
        var city = o.AddComponent<CCity>();
        city.IsCapital = capital;
        city.Grade.Value = grade;
        city.ParentArea = area;
        area?.Cities.Add(city);
        var continent = Meta.CurrentContinent.Value;
        if (continent != null)
        {
            city.UniqueID = continent.CitiesById.Count;
            continent.CitiesById.Add(city.UniqueID, city);
        }

        return city;
    }

    public void EnterGameplay() => GameMode.CurrentGameMode.Value = AppManagers.GameMode.ContinentGameplay;

    public void EnterSelection() => GameMode.CurrentGameMode.Value = AppManagers.GameMode.ContinentSelection;

    /// <summary>Steps frames of 1/60 s until the given seconds have passed.</summary>
    public void Seconds(float seconds) => _host.Step((int)MathF.Ceiling(seconds * 60), 1f / 60);
}
