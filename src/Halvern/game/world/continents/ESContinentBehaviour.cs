/*
 * Drives a continent's silhouette, map objects and unlock rights from its State property.
 * Registration subscribes to that property, and ApplyState hands each distinct value to one of
 * three setters. A setter switches objects at once, then builds a coroutine chain from Ease and
 * Act steps and starts it through Run, which stops the chain before it. Chains start from the
 * colour and, where they empty it, the fill now on screen, so a cut-off animation continues
 * without a jump. Unlock rights are counted only while the continent is active.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Utilities.AnimationCurves;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Turns each continent's state into what the map shows: the playable map with its roads and its rights to
/// unlock new areas while active, a plain silhouette while inactive, and the silhouette with a progress fill
/// while previewed. Every change is a short chain of fades and fills that a newer state cuts off.
/// </summary>
[OnEntitiesWithComponents(typeof(CContinent))]
public sealed class ESContinentBehaviour : OnEntitySystem
{
    /// <summary>
    /// Local z of the silhouette: the lower value covers the map, the higher one puts it behind.
    /// </summary>
    private const float IN_FRONT_Z = -10f;
    private const float BEHIND_Z = 100f;
    private const float FILL_OUT_SECONDS = 0.25f;
    private const float ACTIVE_FADE_SECONDS = 0.75f;
    private const float INACTIVE_FADE_SECONDS = 0.5f;
    private const float PREVIEW_FADE_SECONDS = 0.5f;
    private const float PREVIEW_FILL_SECONDS = 0.5f;

    private MConfig? _mConf;
    private MData? _mData;
    private MMeta? _mMeta;
    private MRoadBuilder? _mRoadBuilder;

    protected override async Task OnSystemEnable()
    {
        _mConf = await Managers.ResolveAsync<MConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mRoadBuilder = await Managers.ResolveAsync<MRoadBuilder>();
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var continent = entity.EComponent<CContinent>();
        // The methods below use these three managers without null checks, because they are reached
        // only through subscriptions made after this test. The road builder is not required here
        // and is null-checked where it is used.
        if (continent == null || _mConf == null || _mData == null || _mMeta == null)
        {
            return;
        }

        // Must come before the subscription: a ReactiveProperty sends its current value at once,
        // and the enum's default is Active, so an untouched continent would otherwise start out as
        // played.
        continent.State.Value = ContinentState.Inactive;
        continent.State.DistinctUntilChanged().Subscribe((this, continent), static (state, s) => s.Item1.ApplyState(s.continent, state))
            .AddToEntityDisposable(this, entity);

        // The look of the borders follows the scheme for as long as the system runs.
        LifetimeDisposables.Add(_mData.CurrentColorSchemeId.DistinctUntilChanged()
            .Subscribe((this, continent), static (id, s) => s.Item1.ColorBorders(s.continent, id)));
    }

    private void ApplyState(CContinent continent, ContinentState state)
    {
        // Cleared on every change, so leaving Active stops the counting and entering it again does
        // not count a level or grade twice.
        continent.AreasForUnlockCountDisposable.Clear();
        switch (state)
        {
            case ContinentState.Active:
                SetActiveState(continent);
                break;
            case ContinentState.Inactive:
                SetInactiveState(continent);
                break;
            case ContinentState.Preview:
                SetPreviewState(continent);
                break;
            default:
                throw new ArgumentOutOfRangeException("v", state, null);
        }
    }

    private ColorSet Scheme => _mConf!.Skins.ColorSchemeOf(_mData!.CurrentColorSchemeId.Value);

    private void ColorBorders(CContinent continent, int schemeId)
    {
        var scheme = _mConf!.Skins.ColorSchemeOf(schemeId);
        // The scheme supplies the border's colour, while the continent supplies its opacity as a
        // fraction, so 40 percent becomes 0.4.
        var border = scheme.CountryBorderColor.WithAlpha(continent.SWA_CountryBorder);
        foreach (var sr in continent.CountryBorderSRs)
        {
            sr.Color = border;
        }

        if (continent.ProgressFillSR != null)
        {
            continent.ProgressFillSR.Color = scheme.ContinentSelectionPreviewFillColor;
        }
    }

    private void SetActiveState(CContinent continent)
    {
        var start = continent.InactiveSR?.Color ?? default;
        // Same colour as the preview but fully transparent, so the silhouette fades away and
        // uncovers the map.
        var target = Scheme.ContinentSelectionPreviewColor.WithAlpha(0f);

        // A map built since the scheme was last applied has the authored look.
        ColorBorders(continent, _mData!.CurrentColorSchemeId.Value);
        continent.ActiveGO?.SetActive(true);
        continent.OuterCollidersParent?.SetActive(true);
        continent.CountryBordersParent?.SetActive(true);
        // The silhouette has to lie over the map while it fades; it goes behind only after it has
        // been switched off at the end of the chain.
        SetInactiveGoZPos(continent, true);
        var fill = FillOf(continent);
        Run(continent, CorCol.Sequence(
            Ease(FILL_OUT_SECONDS, t => SetFill(continent, Lerp(fill, 0f, t))),
            Act(() =>
            {
                SetFill(continent, 0f);
                SetMask(continent, false);
            }),
            Ease(ACTIVE_FADE_SECONDS, t => SetSilhouetteColor(continent, Color.Lerp(start, target, t))),
            Act(() =>
            {
                continent.InactiveGO?.SetActive(false);
                SetInactiveGoZPos(continent, false);
            })));

        // Added after Run, because Run clears AnimationDisposable and would cancel the road
        // building too. Being in that set, the delayed call is dropped if another state arrives
        // within the frame.
        var roads = CorCol.DelayByFrame(() => _mRoadBuilder?.BuildExistingContinentRoads(continent)).RunOn(this);
        continent.AnimationDisposable.Add(roads);
        AddToEntityDisposable(continent.Entity, roads);
        BindUnlockRights(continent);
    }

    private void SetInactiveState(CContinent continent)
    {
        var start = continent.InactiveSR?.Color ?? default;
        var target = Scheme.ContinentSelectionInactiveColor;
        // Unlike the preview, the map goes at once, so only the silhouette is left to animate.
        continent.ActiveGO?.SetActive(false);
        continent.InactiveGO?.SetActive(true);
        continent.OuterCollidersParent?.SetActive(false);
        continent.CountryBordersParent?.SetActive(false);
        SetInactiveGoZPos(continent, true);
        var fill = FillOf(continent);
        Run(continent, CorCol.Sequence(
            Ease(FILL_OUT_SECONDS, t => SetFill(continent, Lerp(fill, 0f, t))),
            Act(() =>
            {
                // Sets the exact end value before the mask goes off, whatever the last eased step
                // left.
                SetFill(continent, 0f);
                SetMask(continent, false);
                SetInactiveGoZPos(continent, false);
            }),
            Ease(INACTIVE_FADE_SECONDS, t => SetSilhouetteColor(continent, Color.Lerp(start, target, t))),
            Act(() =>
            {
                continent.ActiveGO?.SetActive(false);
                continent.CountryBordersParent?.SetActive(false);
            })));
    }

    private void SetPreviewState(CContinent continent)
    {
        // Coming from Active, this colour is transparent, so the silhouette fades in over a map
        // that is still shown. The map is switched off only in the next step, once it is covered.
        var start = continent.InactiveSR?.Color ?? default;
        var target = Scheme.ContinentSelectionPreviewColor;
        continent.InactiveGO?.SetActive(true);
        continent.OuterCollidersParent?.SetActive(false);
        SetInactiveGoZPos(continent, true);
        var progress = Progress(continent);
        Run(continent, CorCol.Sequence(
            Ease(PREVIEW_FADE_SECONDS, t => SetSilhouetteColor(continent, Color.Lerp(start, target, t))),
            Act(() =>
            {
                SetMask(continent, true);
                continent.ActiveGO?.SetActive(false);
                // The fill grows from 0 to the connected share: with a progress of 0.5, a t of 0.5
                // shows 0.25.
                continent.CountryBordersParent?.SetActive(false);
            }),
            Ease(PREVIEW_FILL_SECONDS, t => SetFill(continent, t * progress)),
            Act(() => SetFill(continent, progress))));
    }

    /// <summary>The silhouette in front of the map, or far behind it.</summary>
    private static void SetInactiveGoZPos(CContinent continent, bool inFront)
    {
        if (continent.InactiveGO == null)
        {
            return;
        }

        var t = continent.InactiveGO.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y, inFront ? IN_FRONT_Z : BEHIND_Z);
    }

    /// <summary>Each capital that reaches the threshold grants one right, or each level gained does.</summary>
    private void BindUnlockRights(CContinent continent)
    {
        var record = _mData!.CCData;
        var core = _mConf!.Core;
        var entity = continent.Entity;
        if (!core.UseCapitalLevelForStateUnlock)
        {
            var prevLevel = record.Level;
            // Skip(1) drops the value delivered on subscribing, which is no gain. Later values add
            // the difference, so a jump from level 3 to 5 grants 2 rights.
            var levels = _mMeta!.CCLevelRx.Skip(1).Subscribe(level =>
            {
                _mData.CCData.CanUnlockNewAreasCount.Value += level - prevLevel;
                prevLevel = level;
            });
            continent.AreasForUnlockCountDisposable.Add(levels);
            AddToEntityDisposable(entity, levels);
            return;
        }

        var threshold = core.CapitaLevelToOpenNextState;
        foreach (var city in continent.CitiesById.Values)
        {
            if (!city.IsCapital)
            {
                continue;
            }

            var entries = record.CitiesData;
            // The starting grade comes from the record, indexed by city id; a missing array or an
            // id outside it counts as 0. A capital stored at or above the threshold thus grants
            // nothing when that grade is sent again.
            var prevGrade = entries != null && city.UniqueID >= 0 && city.UniqueID < entries.Length ? entries[city.UniqueID].Grade : 0;
            var grades = city.Grade.Skip(1).Subscribe(grade =>
            {
                // Only crossing the threshold counts: with a threshold of 3, going from 2 to 3 or
                // from 1 to 4 grants one right, and from 3 to 4 none.
                if (prevGrade < threshold && grade >= threshold)
                {
                    _mData.CCData.CanUnlockNewAreasCount.Value++;
                }

                prevGrade = grade;
            });
            continent.AreasForUnlockCountDisposable.Add(grades);
            AddToEntityDisposable(entity, grades);
        }
    }

    private float Progress(CContinent continent)
    {
        // This count is available before the map is built. 12 connected of 48 gives 0.25; no
        // record counts as none connected, and zero cities gives 0 instead of a division by zero.
        var cities = continent.ActualCitiesCount;
        var connected = _mData!.GetSimplifiedContinentData(continent)?.ConnectedCitiesCount ?? 0;
        return cities == 0 ? 0f : (float)connected / cities;
    }

    private void Run(CContinent continent, IEnumerator chain)
    {
        // Clear disposes what is running but leaves the set usable, whereas a disposed set would
        // dispose each later chain as it is added. The chain is also tied to the entity, so it
        // ends with it.
        continent.AnimationDisposable.Clear();
        var running = chain.RunOn(this);
        continent.AnimationDisposable.Add(running);
        AddToEntityDisposable(continent.Entity, running);
    }

    private static IEnumerator Act(Action action)
    {
        // The yield below makes this an iterator, so the action runs when the sequence reaches it
        // and not while the chain is being put together.
        action();
        yield break;
    }

    /// <summary>An eased progress from 0 to 1, clamped; linear when the game has no easing curve.</summary>
    private static IEnumerator Ease(float seconds, Action<float> update)
    {
        // Read when the chain is built, since this method has no yield of its own.
        var curve = Curves.EaseInOut;
        return curve == null
            ? CorCol.LerpValue01(seconds, t => update(Math.Clamp(t, 0f, 1f)))
            : CorCol.LerpValue01(seconds, curve, t => update(Math.Clamp(t, 0f, 1f)));
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// The fill is kept nowhere but in the parent's vertical scale, 0 for empty and 1 for full;
    /// without a parent it reads as 0.
    /// </summary>
    private static float FillOf(CContinent continent) => continent.ProgressFillParent?.LocalScale.Y ?? 0f;

    private static void SetFill(CContinent continent, float fill)
    {
        if (continent.ProgressFillParent != null)
        {
            continent.ProgressFillParent.LocalScale = new Vector3(1f, fill, 1f);
        }
    }

    private static void SetMask(CContinent continent, bool on)
    {
        if (continent.InactiveSM != null)
        {
            continent.InactiveSM.Enabled = on;
        }
    }

    private static void SetSilhouetteColor(CContinent continent, Color color)
    {
        if (continent.InactiveSR != null)
        {
            continent.InactiveSR.Color = color;
        }
    }
}
