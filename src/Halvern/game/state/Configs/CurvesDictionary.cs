/*
 * Keys animation curves by CurveType, with its behaviour inherited from SerializableDictionary.
 */
using Engine.Animation;
using Halvern.Utilities.AnimationCurves;

namespace Halvern.Configs;

public sealed class CurvesDictionary : SerializableDictionary<CurveType, AnimationCurve>
{
}
