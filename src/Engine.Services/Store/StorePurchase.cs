namespace Engine.Services.Store;

/// <summary>A purchase waiting for the player's answer on the desktop store's card.</summary>
public sealed record StorePurchase(string ProductId, string Description, Action<bool> Completed);
