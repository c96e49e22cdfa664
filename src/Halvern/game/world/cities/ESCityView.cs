/*
 * Keeps a city's sprites, tap collider and instanced circle in step with its grade, skin, colour
 * scheme and selection. OnEntityRegistered creates the city's entity in the vehicle world, then
 * subscribes to those values with lifetimes tied to the city. Grade changes go through
 * OnGradeChanged, which applies grades 0 and 1 at once and runs UpgradeAnimation for higher ones.
 * The instanced circle is drawn from a copied matrix, so code that moves or scales the circle has
 * to call UpdateView afterwards. OnEntityUnregistered deletes the vehicle-world entity.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Ecs;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Shows each city's state: its building for the grade in the current skin, the white circle under it
/// (drawn by instancing through the city's vehicle-world entity), the tap radius, the selection mark, the
/// top-grade star, the notice that an upgrade is affordable, and the three-stage upgrade animation.
/// </summary>
[OnEntitiesWithComponents(typeof(CCity))]
public sealed class ESCityView : OnEntitySystem
{
    private const float SQUASH_SECONDS = 0.2f;
    private const float GROW_SECONDS = 0.35f;
    private const float SETTLE_SECONDS = 0.15f;
    /// <summary>
    /// The grow stage ends 15 percent above full size, and the settle stage takes that back.
    /// </summary>
    private const float OVERSHOOT = 1.15f;
    /// <summary>
    /// How long after registration the circle's matrix is copied again on each frame.
    /// </summary>
    private const float VIEW_REFRESH_SECONDS = 1f;
    /// <summary>
    /// The circle scale of an ordinary city at grades 0 and 1, used there instead of
    /// TargetWhiteSize, and the animation's starting scale when there is no circle parent.
    /// </summary>
    private const float CITY_CIRCLE_SCALE = 0.775f;

    /// <summary>Shapes of the upgrade animation's width and height over each stage (0..1).</summary>
    public AnimationCurve _citySizeCurveX = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve _citySizeCurveY = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    private MData? _mData;
    private MMeta? _mMeta;
    private MConfig? _mConfig;
    private SkinsConfig? _skins;
    private MVehicleWorld? _mVehicleWorld;

    /// <summary>
    /// Reads the config without a null check, so it may be used only once OnEntityRegistered has
    /// found the config present.
    /// </summary>
    private int MaxCityLevel => _mConfig!.Core.MaxCityLevel;

    protected override async Task OnSystemEnable()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _skins = _mConfig?.Skins;
        _mVehicleWorld = await Managers.ResolveAsync<MVehicleWorld>();
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var city = entity.EComponent<CCity>();
        var world = _mVehicleWorld?.World;
        if (city == null || world == null || _mData == null || _mMeta == null || _mConfig == null)
        {
            return;
        }

        // The circle is drawn either by its own sprite renderer or by instancing; leaving both on
        // would draw it twice.
        if (city.WhiteCircleSR != null)
        {
            city.WhiteCircleSR.Enabled = !city.DrawViaMeshInstancing;
        }

        // The entity and its view component must exist before UpdateView and the grade
        // subscription below, as UpdateView does nothing without them.
        city.ViewEntity = world.NewEntity();
        world.GetPool<LCCityView>().Add(city.ViewEntity).ShouldDraw = city.DrawViaMeshInstancing;
        UpdateView(city);
        city.UpgradeAvailableNotificationGo?.SetActive(false);

        // Polled on each frame because the notice depends on money, grade and price together. The
        // first update is skipped, and the notice stays hidden until then.
        Observable.EveryUpdate().Skip(1).Subscribe((this, city), static (_, s) => s.Item1.UpdateNotice(s.city)).AddToEntityDisposable(this, entity);
        // For the first second the matrix follows the circle on each frame. Later only grade
        // changes refresh it, so code that moves a city after that must call UpdateView itself.
        Observable.EveryUpdate().TakeUntil(Observable.Timer(TimeSpan.FromSeconds(VIEW_REFRESH_SECONDS)))
            .Subscribe((this, city), static (_, s) => s.Item1.UpdateView(s.city)).AddToEntityDisposable(this, entity);

        if (city.SelectionSprite != null)
        {
            // The mark starts as the city's selection is now; afterwards only changes switch it.
            city.SelectionSprite.SceneObject.SetActive(true);
            city.SelectionSprite.Enabled = city.Selected.Value;
            city.Selected.Skip(1).Subscribe(city, static (selected, c) => c.SelectionSprite!.Enabled = selected).AddToEntityDisposable(this, entity);
        }

        // Subscribing delivers the current grade at once, which gives the city its first look; a
        // city that joins at grade 2 or higher therefore plays the upgrade animation.
        city.Grade.Subscribe((this, city), static (grade, s) => s.Item1.OnGradeChanged(s.city, grade)).AddToEntityDisposable(this, entity);
        // Sprite indexes start at 0 for grade 1, and grade 0 shares that building, hence the lower
        // limit.
        _mData.CurrentCitySkinId.DistinctUntilChanged().Subscribe((this, city), static (_, s) =>
            s.Item1.SetBuildingSprite(s.city, Math.Max(s.city.Grade.Value - 1, 0))).AddToEntityDisposable(this, entity);
        _mData.CurrentColorSchemeId.DistinctUntilChanged().Subscribe((this, city), static (id, s) =>
        {
            if (s.city.SelectionSprite != null)
            {
                s.city.SelectionSprite.Color = s.Item1._skins!.ColorSchemeOf(id).RoadBuildingColor;
            }
        }).AddToEntityDisposable(this, entity);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        var city = entity.EComponent<CCity>();
        var world = _mVehicleWorld?.World;
        // Deletes only an entity that is still alive and still carries a city view, since the
        // world may have dropped it already.
        if (city != null && world != null && world.IsAlive(city.ViewEntity) && world.GetPool<LCCityView>().Has(city.ViewEntity))
        {
            world.DeleteEntity(city.ViewEntity);
        }
    }

    /// <summary>The size index: a capital's follows the top city level, any other city's its grade (0..4).</summary>
    private int SizeIndex(CCity city, int grade) => Math.Clamp(city.IsCapital ? MaxCityLevel : grade, 0, 4);

    /// <summary>
    /// Grows in equal steps from 0.5 at index 0 to 1.2 at index 4; grade 2 gives 0.175 * 2 + 0.5 =
    /// 0.85.
    /// </summary>
    private float TargetWhiteSize(CCity city, int grade) => (0.175f * SizeIndex(city, grade)) + 0.5f;

    private void OnGradeChanged(CCity city, int grade)
    {
        // Stops an animation still running for the previous grade, which would otherwise go on
        // writing scales and set the older sprite.
        city.UpgradeAnimationDisposable.Clear();
        if (city.ClickCollider != null)
        {
            city.ClickCollider.Radius = ClickRadius(city, SizeIndex(city, grade));
        }

        // Grades 0 and 1 look the same and change without animation. The circle is scaled first,
        // because both the selection mark and the instanced matrix are worked out from its scale.
        if (grade < 2)
        {
            SetBuildingSprite(city, 0);
            ShowStar(city, grade);
            SetWhiteScale(city, city.IsCapital ? TargetWhiteSize(city, grade) : CITY_CIRCLE_SCALE);
            UpdateSelectionSpriteScale(city);
            UpdateView(city);
            return;
        }

        city.UpgradeAnimationDisposable.Add(UpgradeAnimation(city, grade).RunOn(this));
    }

    /// <summary>Squash, grow past full size, settle; the building's new look appears at the end of the squash.</summary>
    private IEnumerator UpgradeAnimation(CCity city, int grade)
    {
        var building = city.BuildingTransform;
        // Starting from the present scales lets an animation that replaces an interrupted one go
        // on from where the building and circle stand.
        var start = building?.LocalScale ?? Vector3.One;
        var whiteStart = city.WhiteCircleParent?.LocalScale.X ?? CITY_CIRCLE_SCALE;
        var whiteTarget = TargetWhiteSize(city, grade);

        // The building shrinks towards nothing while the circle goes to its new size, for example
        // from 0.775 to 0.85 when a city reaches grade 2. The mark and the matrix are refreshed on
        // each step because both depend on the circle's scale.
        var squash = CorCol.LerpValue01(SQUASH_SECONDS, t =>
        {
            var (cx, cy) = Curves(t);
            SetBuildingScale(city, start.X * (1f - cx), start.Y * (1f - cy), start.Z);
            SetWhiteScale(city, whiteStart + ((whiteTarget - whiteStart) * cx));
            UpdateSelectionSpriteScale(city);
            UpdateView(city);
        });
        // Stepping each stage by hand runs the three in order inside one coroutine, so clearing
        // the city's UpgradeAnimationDisposable stops whichever is running.
        while (squash.MoveNext())
        {
            yield return squash.Current;
        }

        // With curves that end at 1 the building has no width or height at this moment, so the
        // sprite changes unseen.
        SetBuildingSprite(city, grade - 1);
        ShowStar(city, grade);

        var grow = CorCol.LerpValue01(GROW_SECONDS, t =>
        {
            var (cx, cy) = Curves(t);
            SetBuildingScale(city, OVERSHOOT * cy, OVERSHOOT * cx, start.Z);
        });
        while (grow.MoveNext())
        {
            yield return grow.Current;
        }

        // Goes from 1.15 back to 1 as the curves rise from 0 to 1.
        var settle = CorCol.LerpValue01(SETTLE_SECONDS, t =>
        {
            var (cx, cy) = Curves(t);
            SetBuildingScale(city, OVERSHOOT - ((OVERSHOOT - 1f) * cx), OVERSHOOT - ((OVERSHOOT - 1f) * cy), start.Z);
        });
        while (settle.MoveNext())
        {
            yield return settle.Current;
        }

        // Sets the exact full size, since edited curves need not end at 1, and resets the depth
        // scale that the stages carried over from the start.
        if (building != null)
        {
            building.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// The clamp cuts off curves that leave 0..1; a value above 1 would turn the squash scale
    /// negative and mirror the building.
    /// </summary>
    private (float X, float Y) Curves(float t) =>
        (Math.Clamp(_citySizeCurveX.Evaluate(t), 0f, 1f), Math.Clamp(_citySizeCurveY.Evaluate(t), 0f, 1f));

    private static void SetBuildingScale(CCity city, float x, float y, float z)
    {
        if (city.BuildingTransform != null)
        {
            city.BuildingTransform.LocalScale = new Vector3(x, y, z);
        }
    }

    private static void SetWhiteScale(CCity city, float scale)
    {
        if (city.WhiteCircleParent != null)
        {
            city.WhiteCircleParent.LocalScale = new Vector3(scale);
        }
    }

    /// <summary>
    /// A capital shows no star at any grade.
    /// </summary>
    private void ShowStar(CCity city, int grade) => city.MaxLevelStarGo?.SetActive(grade >= MaxCityLevel && !city.IsCapital);

    private void UpdateNotice(CCity city)
    {
        var grade = city.Grade.Value;
        // An unconnected city (grade 0) and one at the top grade show no notice; in between, money
        // equal to the price is enough.
        city.UpgradeAvailableNotificationGo?.SetActive(grade != 0 && grade < MaxCityLevel && _mMeta!.CCMoneyRx.Value >= city.CurrentUpgradeCost);
    }

    /// <summary>The selection mark keeps its authored size relative to the circle whatever the circle's parent scale.</summary>
    private static void UpdateSelectionSpriteScale(CCity city)
    {
        var parent = city.WhiteCircleParent?.LocalScale.X ?? 0f;
        // The parent scale is a divisor below, so a missing or zero one leaves the mark as it is.
        if (parent <= 0 || city.SelectionSprite == null || city.WhiteCircleT == null)
        {
            return;
        }

        var w = city.WhiteCircleT.LocalScale.X;
        // Only the margin between mark and circle is rescaled, so that margin times the parent
        // scale stays constant. With a circle of 1, an authored mark of 1.2 and a parent grown
        // from 0.5 to 1, the mark becomes 1 + 0.2 * 0.5 / 1 = 1.1, and the margin is 0.1 before
        // and after.
        var scale = w + ((city.SelectionSpriteDefaultScale.X - w) * city.WhiteCircleParentDefaultScale.X / parent);
        city.SelectionSprite.Transform.LocalScale = new Vector3(scale);
    }

    private void UpdateView(CCity city)
    {
        var world = _mVehicleWorld?.World;
        if (world == null || city.WhiteCircleT == null || !world.IsAlive(city.ViewEntity))
        {
            return;
        }

        var pool = world.GetPool<LCCityView>();
        if (!pool.Has(city.ViewEntity))
        {
            return;
        }

        // Taken by reference, so the assignments below change the stored component and not a copy.
        ref var view = ref pool.Get(city.ViewEntity);
        var position = city.WhiteCircleT.Position;
        view.WorldPosition = position;
        // Scale comes first, then translation: in the other order the position would be scaled
        // too. Rotation is left out of the matrix.
        view.TRSMatrix = Matrix4x4.CreateScale(city.WhiteCircleT.LossyScale) * Matrix4x4.CreateTranslation(position);
    }

    private void SetBuildingSprite(CCity city, int index)
    {
        if (city.BuildingRenderer != null)
        {
            city.BuildingRenderer.Sprite = _mConfig!.Sprites.Get(BuildingSpriteName(city, index));
        }
    }

    /// <summary>
    /// The name of the building for the sprite index in the current skin; a variation beyond the skin's is
    /// taken round its count, and a colour the skin lacks gives no name.
    /// </summary>
    private string? BuildingSpriteName(CCity city, int index)
    {
        var skin = _skins!.CitySkinOf(_mData!.CurrentCitySkinId.Value);
        if (skin == null)
        {
            return null;
        }

        // The count comes from the set that applies to the city: the shared one, or the one for
        // its colour, with 0 when the skin has no such colour.
        var variations = skin.OneForAllColors ? skin.OneForAllSpriteSet.SpritesVariations.Count
            : skin.ColoredSpriteSets.TryGetValue(city.SetColor, out var set) ? set.SpritesVariations.Count : 0;
        // Also keeps the remainder below from dividing by zero.
        if (variations == 0)
        {
            return null;
        }

        // The remainder of a negative number is negative in C#, so the count is added and the
        // remainder taken again. With 3 variations, 4 gives 1 and -1 gives 2.
        var variation = ((city.SpriteSetNum % variations) + variations) % variations;
        return city.IsCapital ? skin.GetCapitalGradeSprite(city.SetColor, variation, index) : skin.GetCityGradeSprite(city.SetColor, variation, index);
    }

    /// <summary>
    /// The index comes from SizeIndex, which keeps it within 0..4, so the last arm stands for 4.
    /// </summary>
    private static float ClickRadius(CCity city, int index) => index switch
    {
        0 => city.ClickColliderRadiusGrade0,
        1 => city.ClickColliderRadiusGrade1,
        2 => city.ClickColliderRadiusGrade2,
        3 => city.ClickColliderRadiusGrade3,
        _ => city.ClickColliderRadiusGrade4,
    };
}
