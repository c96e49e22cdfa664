using System.Globalization;
using System.Text;
using Engine;
using Engine.Services.Games;

namespace Halvern.Utilities;

/// <summary>
/// Reads the cloud copy of the save from the games services' saved game. Every failure is logged and
/// gives nothing, so that the game goes on with the local save.
/// </summary>
public static class CloudSaveDownload
{
    public const string SAVED_GAME_NAME = "dunmarsh-main-save";

    /// <summary>The saved game's text (empty for no bytes), or nothing when it could not be read.</summary>
    public static async Task<string?> LoadFromCloud(IGamesServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var savedGames = services.SavedGames;
        if (savedGames == null)
        {
            Log.Error("LoadFromCloud: saved game client is not available");
            return null;
        }

        var opened = new TaskCompletionSource<(SavedGameStatus Status, SavedGameInfo? Info)>(TaskCreationOptions.RunContinuationsAsynchronously);
        savedGames.Open(SAVED_GAME_NAME, (status, info) => opened.TrySetResult((status, info)));
        var (openStatus, game) = await opened.Task;
        if (openStatus != SavedGameStatus.Success)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "LoadSaveFromCloud open failed: {0}", openStatus));
            return null;
        }

        if (game == null)
        {
            Log.Error("LoadSaveFromCloud metadata is null");
            return null;
        }

        var read = new TaskCompletionSource<(SavedGameStatus Status, byte[]? Data)>(TaskCreationOptions.RunContinuationsAsynchronously);
        savedGames.Read(game, (status, data) => read.TrySetResult((status, data)));
        var (readStatus, bytes) = await read.Task;
        if (readStatus != SavedGameStatus.Success)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "LoadFromCloud read failed: {0}", readStatus));
            return null;
        }

        if (bytes == null)
        {
            Log.Error("LoadFromCloud save bytes is null");
            return null;
        }

        return Encoding.UTF8.GetString(bytes);
    }
}
