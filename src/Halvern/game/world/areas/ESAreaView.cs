/*
 * Reads area.State, which ESAreaBehaviour writes, and turns it into colours, depth, visible
 * contents and one widget part. State changes and colour-scheme changes both go to ApplyState,
 * which clears what the last look left running and calls the SetState method for the state; those
 * share the painting, depth, contents and widget helpers. Whatever is put in area.StateDisposable
 * lasts until the next ApplyState, so it must leave nothing behind that a later look cannot
 * overwrite. The capital's upgrade effects run apart from this, on a disposable of their own.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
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
/// Shows every area in its state: the colours of its fill and outline, its depth, whether its cities and
/// decoration are there, which of its lock, buy, free and timer widgets stands on it, the buy price and
/// whether it is affordable, and the effect of its capital's upgrades. Later state changes are animated;
/// the look an area has when it joins, and a colour-scheme change, are applied at once.
/// </summary>
[ScriptExecutionOrder(1)]
[OnEntitiesWithComponents(typeof(CArea))]
public sealed class ESAreaView : OnEntitySystem
{
    private const float LOCKED_DEPTH = 0.5f;
    private const float THICK_OUTLINE_ALPHA = 0.1f;
    /// <summary>
    /// Compared with squared channel differences, so it stands for a difference of 0.00001. One
    /// step of an 8-bit channel, 1/255, squares to about 0.000015 and still counts as a change.
    /// </summary>
    private const float SAME_COLOR = 1e-10f;

    public float _lerpDuration = 0.5f;
    public float _iconsUpsizeDuration = 1f;

    private readonly HashSet<CountryColors> _reportedColors = new();
    private MConfig? _mConfig;
    private MMeta? _mMeta;
    private MData? _mData;

    protected override async Task OnSystemEnable()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mData = await Managers.ResolveAsync<MData>();
        await GameTask.Frames(4);
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var area = entity.EComponent<CArea>();
        if (area == null || _mConfig == null || _mMeta == null || _mData == null)
        {
            return;
        }

        // State gives its current value on subscription, and Skip(1) drops it. The first look
        // comes from the colour-scheme subscription below, which also fires at once but is not
        // animated; without the skip, areas would play their change animations on joining.
        area.State.Skip(1).Subscribe((this, area), static (state, s) => s.Item1.ApplyState(s.area, state, true)).AddToEntityDisposable(this, entity);
        _mData.CurrentColorSchemeId.Subscribe((this, area), static (_, s) => s.Item1.ApplyState(s.area, s.area.State.Value, false)).AddToEntityDisposable(this, entity);
        BindCapitalUpgradeFx(entity, area);
    }

    private ColorSet Scheme => _mConfig!.Skins.ColorSchemeOf(_mData!.CurrentColorSchemeId.Value);

    private void ApplyState(CArea area, AreaState state, bool animated)
    {
        // Ends the previous look's animations and its price and money subscriptions before new
        // ones are added; left alive, an old colour run would go on writing over the new colours.
        area.StateDisposable.Clear();
        switch (state)
        {
            case AreaState.Hidden:
                SetStateHidden(area);
                break;
            case AreaState.Unlocked:
                SetStateUnlocked(area, animated);
                break;
            case AreaState.Locked:
                SetStateLocked(area, animated);
                break;
            case AreaState.CanUnlockForMoney:
                SetStateCanUnlockForMoney(area, animated);
                break;
            case AreaState.UnlockTimerInProgress:
                SetStateUnlockTimerInProgress(area, animated);
                break;
            case AreaState.CanUnlockForFree:
                SetStateCanUnlockForFree(area, animated);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, null);
        }
    }

    /// <summary>
    /// Hidden areas stay drawn, in the colours of a locked region; what disappears is their cities,
    /// decoration and widget. There is no animated flag, so this look is applied at once even on a
    /// later change.
    /// </summary>
    private void SetStateHidden(CArea area)
    {
        var scheme = Scheme;
        var continent = ContinentOf(area);
        ColorAreaSprites(area, scheme.LockedRegionColor.WithAlpha(continent?.SWA_LockedRegionBackground ?? 1f),
            scheme.LockedRegionBorderColor.WithAlpha(continent?.SWA_LockedRegionBorder ?? 1f));
        SetAreaZPos(area, false);
        ShowContents(area, false);
        ShowWidget(area, null, false);
    }

    private void SetStateUnlocked(CArea area, bool animated)
    {
        var continent = ContinentOf(area);
        var colors = CountryColorsOf(area);
        Paint(area, colors.State.WithAlpha(continent?.SWA_OpenedStateBackground ?? 1f), colors.Border.WithAlpha(continent?.SWA_OpenedStateBorder ?? 1f), animated);
        SetAreaZPos(area, true);
        ShowContents(area, true);
        ShowWidget(area, null, false);
        if (animated)
        {
            foreach (var city in area.Cities)
            {
                GrowIn(city.Transform);
            }

            foreach (var decor in area.DecorSprites)
            {
                GrowIn(decor.Transform);
            }
        }
    }

    private void SetStateLocked(CArea area, bool animated) => ShowLocked(area, area.AreaUnlock?.LockedGO, animated);

    private void SetStateCanUnlockForMoney(CArea area, bool animated)
    {
        ShowLocked(area, area.AreaUnlock?.UnlockForMoneyGO, animated);
        var unlock = area.AreaUnlock;
        if (unlock == null)
        {
            return;
        }

        // Subscribed and not read once, because ESAreaBehaviour may reprice an area that stays in
        // this state, for example after another area is bought. Both labels take the text, so
        // either button is right when shown.
        area.UnlockCost.Subscribe(unlock, static (cost, u) =>
        {
            var text = UtilityCalculations.FormatDoubleShort(cost);
            if (u.EnoughCostLabel != null)
            {
                u.EnoughCostLabel.Text = text;
            }

            if (u.NotEnoughCostLabel != null)
            {
                u.NotEnoughCostLabel.Text = text;
            }
        }).AddTo(area.StateDisposable);
        // Equality counts as affordable, matching UnlockForMoney: at a price of 100, money of 99
        // shows the not-enough object and 100 the other. DistinctUntilChanged keeps income that
        // does not cross the price from touching the buttons.
        _mMeta!.CCMoneyRx.Select(area, static (money, a) => money >= a.UnlockCost.Value).DistinctUntilChanged().Subscribe(unlock, static (affordable, u) =>
        {
            u.EnoughButtonObject?.SetActive(affordable);
            u.NotEnoughButtonObject?.SetActive(!affordable);
        }).AddTo(area.StateDisposable);
    }

    private void SetStateUnlockTimerInProgress(CArea area, bool animated)
    {
        ShowLocked(area, area.AreaUnlock?.UnlockTimerGO, animated);
        var unlock = area.AreaUnlock;
        if (unlock == null)
        {
            return;
        }

        if (unlock.UnlockForAdButton != null)
        {
            unlock.UnlockForAdButton.InitAsSimpleButton(ESAreaBehaviour.SKIP_PLACEMENT);
            unlock.UnlockForAdButton.OnParentShowBegin(area.StateDisposable);
        }

        var entries = _mData!.CCData.AreasData;
        // The record's level comes first because SkipUnlockTimer decides by it; the component's
        // copy serves when the id is outside the array. With a limit of 3, level 3 shows the free
        // part and level 4 the ad part.
        var level = entries != null && area.UniqueID >= 0 && area.UniqueID < entries.Length ? entries[area.UniqueID].UnlockedAtLevel : area.UnlockedAtLevel;
        var forAd = level > _mConfig!.Core.FreeStateUnlockTimerSkipLevels;
        unlock.UnlockForAdPartGO?.SetActive(forAd);
        unlock.UnlockTimerFreePartGO?.SetActive(!forAd);
    }

    private void SetStateCanUnlockForFree(CArea area, bool animated) => ShowLocked(area, area.AreaUnlock?.UnlockForFreeGO, animated);

    /// <summary>The common look of the locked states, with the state's widget part.</summary>
    private void ShowLocked(CArea area, SceneObject? part, bool animated)
    {
        var scheme = Scheme;
        var continent = ContinentOf(area);
        Paint(area, scheme.LockedStateColor.WithAlpha(continent?.SWA_LockedStateBackground ?? 1f),
            scheme.LockedStateBorderColor.WithAlpha(continent?.SWA_LockedStateBorder ?? 1f), animated);
        SetAreaZPos(area, false);
        ShowContents(area, false);
        ShowWidget(area, part, animated);
    }

    private void Paint(CArea area, Color fill, Color outline, bool animated)
    {
        if (animated)
        {
            ColorAreaSpritesAnimated(area, fill, outline, _lerpDuration);
        }
        else
        {
            ColorAreaSprites(area, fill, outline);
        }
    }

    private static void ColorAreaSprites(CArea area, Color areaColor, Color outlineColor)
    {
        foreach (var sr in area.AreaSprites)
        {
            sr.Color = areaColor;
        }

        foreach (var sr in area.AreaOutlineSprites)
        {
            sr.Color = outlineColor;
        }
    }

    /// <summary>The fill eases to its colour while the outline swells thicker, then the outline settles.</summary>
    private void ColorAreaSpritesAnimated(CArea area, Color areaColor, Color outlineColor, float duration)
    {
        if (area.AreaSprites.Length == 0 || area.AreaOutlineSprites.Length == 0)
        {
            ColorAreaSprites(area, areaColor, outlineColor);
            return;
        }

        var fillStart = area.AreaSprites[0].Color;
        var outlineStart = area.AreaOutlineSprites[0].Color;
        // The locked states share their colours, so a move between them usually ends here; without
        // this test the outline would swell and settle for no change.
        if (Same(fillStart, areaColor) && Same(outlineStart, outlineColor))
        {
            return;
        }

        // Only the alpha is raised: an outline meant for 0.5 goes to 0.6 in the first half and
        // back to 0.5 in the second. With _lerpDuration at 0.5, each half takes 0.25 seconds.
        var thick = outlineColor.WithAlpha(outlineColor.A + THICK_OUTLINE_ALPHA);
        var running = CorCol.Sequence(
            Bouncy(duration * 0.5f, t => ColorAreaSprites(area, Color.Lerp(fillStart, areaColor, t), Color.Lerp(outlineStart, thick, t))),
            Bouncy(duration * 0.5f, t => ColorAreaSprites(area, areaColor, Color.Lerp(thick, outlineColor, t)))).RunOn(this);
        // The next state may stop this run halfway. The run after it starts from the sprites'
        // present colours, so the change goes on without a jump.
        area.StateDisposable.Add(running);
        AddToEntityDisposable(area.Entity, running);
    }

    private static bool Same(Color a, Color b)
    {
        static float Sq(float x) => x * x;
        return Sq(a.R - b.R) < SAME_COLOR && Sq(a.G - b.G) < SAME_COLOR && Sq(a.B - b.B) < SAME_COLOR && Sq(a.A - b.A) < SAME_COLOR;
    }

    private static void SetAreaZPos(CArea area, bool isUnlocked)
    {
        var p = area.Transform.LocalPosition;
        // Counted from DefaultPosZ and not from the present depth, so repeated calls do not add
        // up: a default of 2 gives 2.5 however often the area is locked.
        area.Transform.LocalPosition = new Vector3(p.X, p.Y, isUnlocked ? area.DefaultPosZ : area.DefaultPosZ + LOCKED_DEPTH);
    }

    private static void ShowContents(CArea area, bool shown)
    {
        foreach (var city in area.Cities)
        {
            city.SceneObject.SetActive(shown);
        }

        foreach (var decor in area.DecorSprites)
        {
            decor.SceneObject.SetActive(shown);
        }
    }

    /// <summary>Shows exactly <paramref name="part"/> of the widgets (none hides them all), popping it in when animated.</summary>
    private void ShowWidget(CArea area, SceneObject? part, bool animated)
    {
        var unlock = area.AreaUnlock;
        if (unlock == null)
        {
            return;
        }

        // A state whose widget part is missing also arrives here as null, and the whole widget is
        // hidden. Parts are matched by reference, so the caller must pass one of the widget's own
        // four objects.
        unlock.SceneObject.SetActive(part != null);
        unlock.LockedGO?.SetActive(ReferenceEquals(part, unlock.LockedGO));
        unlock.UnlockForMoneyGO?.SetActive(ReferenceEquals(part, unlock.UnlockForMoneyGO));
        unlock.UnlockForFreeGO?.SetActive(ReferenceEquals(part, unlock.UnlockForFreeGO));
        unlock.UnlockTimerGO?.SetActive(ReferenceEquals(part, unlock.UnlockTimerGO));
        if (part == null)
        {
            return;
        }

        // The goal is the stored default, because a pop-in stopped by a state change leaves the
        // part at a partial scale that must not be taken for its size.
        var scale = DefaultScale(unlock, part);
        if (!animated)
        {
            part.Transform.LocalScale = scale;
            return;
        }

        part.Transform.LocalScale = Vector3.Zero;
        var curve = Curves.BouncyOvershoot;

        // Not clamped: the part swells past its size before it settles.
        var popIn = CorCol.LerpValue01(_iconsUpsizeDuration, t => part.Transform.LocalScale = scale * (curve?.Evaluate(t) ?? t)).RunOn(this);
        area.StateDisposable.Add(popIn);
    }

    private static Vector3 DefaultScale(CAreaUnlock unlock, SceneObject part) =>
        ReferenceEquals(part, unlock.LockedGO) ? unlock.LockedDefaultScale
        : ReferenceEquals(part, unlock.UnlockForMoneyGO) ? unlock.UnlockForMoneyDefaultScale
        : ReferenceEquals(part, unlock.UnlockForFreeGO) ? unlock.UnlockForFreeDefaultScale
        : unlock.UnlockTimerDefaultScale;

    /// <summary>Grows a city or decoration from nothing to its present scale; it runs to its end whatever state follows.</summary>
    private void GrowIn(Transform t)
    {
        // The present scale is the goal, so a run cut short would leave, say, 0.4 behind and the
        // next GrowIn would take that for full size. Keep this run out of StateDisposable.
        var scale = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        Bouncy(_lerpDuration, p => t.LocalScale = scale * p).RunOn(this);
    }

    private (Color State, Color Border) CountryColorsOf(CArea area)
    {
        var country = area.ParentCountry?.AreaColors ?? CountryColors.ColorLightGreen;
        if (Scheme.CountryColors.TryGetValue(country, out var set))
        {
            return (set.StateColor, set.BorderColor);
        }

        // Add returns false for a colour already in the set, so repainting many areas logs one
        // error for it and not one per area.
        if (_reportedColors.Add(country))
        {
            ELogError($"The colour scheme {_mData!.CurrentColorSchemeId.Value} has no colours of country colour {country}; its areas are white.", area);
        }

        return (Color.White, Color.White);
    }

    private void BindCapitalUpgradeFx(Entity entity, CArea area)
    {
        var capital = MMeta.GetStateCapital(area);
        if (area.UpgradeFxs.Count == 0 || capital == null)
        {
            return;
        }

        // Skip(1) drops the grade held on joining, and g > 1 leaves out the step from 0 to 1, so
        // going from 1 to 2 is the first upgrade that plays.
        capital.Grade.Skip(1).Where(static g => g > 1).Subscribe((this, area), static (_, s) => s.Item1.PlayCapitalUpgradeFx(s.area)).AddToEntityDisposable(this, entity);
    }

    private void PlayCapitalUpgradeFx(CArea area)
    {
        // Drops the pending switch-off of an earlier run, which would otherwise hide the effects
        // in the middle of this one. ApplyState does not clear this disposable, so a state change
        // leaves the effects playing.
        area.UpgradeFxDisposable.Clear();
        var longest = 0f;
        foreach (var fx in area.UpgradeFxs)
        {
            fx.SceneObject.SetActive(true);
            fx.Stop(clear: true);
            fx.Play();
            // A particle born at the end of Duration may still live for MaxLifetime: 2 seconds
            // plus 1.5 gives 3.5. The longest sum sets when the effects are switched off together.
            longest = Math.Max(longest, fx.Duration + fx.MaxLifetime);
        }

        area.UpgradeFxDisposable.Add(CorCol.DelayAction(longest, () =>
        {
            foreach (var fx in area.UpgradeFxs)
            {
                fx.SceneObject.SetActive(false);
            }
        }).RunOn(this));
    }

    private static CContinent? ContinentOf(CArea area) => area.ParentCountry?.ParentRegion?.ParentContinent;

    private static IEnumerator Bouncy(float seconds, Action<float> update)
    {
        var curve = Curves.BouncyOvershoot;
        // The clamp cuts off anything the curve gives beyond 0..1, so colours and scales driven
        // from here never pass their goal; ShowWidget evaluates the curve itself to keep the
        // overshoot. Without a curve, progress is linear.
        return CorCol.LerpValue01(seconds, t => update(Math.Clamp(curve?.Evaluate(t) ?? t, 0f, 1f)));
    }
}
