using System.Globalization;
using Engine;
using Engine.Scenes;
using Engine.Services;
using Halvern.AppManagers;

namespace Halvern.Analytics;

/// <summary>The level milestones for the attribution service; every operation is a static member of <see cref="Track"/>.</summary>
public sealed class AttributionTracker : Behaviour
{
    private const string LOG_TAG = "[AttributionTracker] ";

    public static class Track
    {
        /// <summary>The levels whose completion the campaigns are measured by.</summary>
        private static readonly int[] MilestoneLevels = [4, 7, 10, 18, 24, 30, 35, 41, 50, 67, 91, 95, 105, 152, 230];

        private static readonly Dictionary<string, string> NoValues = new();

        public static bool LogToConsole => MAnalytics.LogEnabled;

        /// <summary>"level_complete_N" for a milestone level; nothing for any other.</summary>
        public static void LevelComplete(int levelNumber)
        {
            if (Array.IndexOf(MilestoneLevels, levelNumber) < 0)
            {
                return;
            }

            var eventName = "level_complete_" + levelNumber.ToString(CultureInfo.InvariantCulture);
            GameServices.Current.Attribution.SendEvent(eventName, NoValues);
            if (LogToConsole)
            {
                Log.Info(LOG_TAG + eventName);
            }
        }
    }
}
