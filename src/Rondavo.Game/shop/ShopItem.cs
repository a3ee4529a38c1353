using Rondavo.Platform;

namespace Rondavo.Shop;

/// <summary>One step of an upgrade ladder in the shop: its buy button, the lock shown while it cannot be
/// bought yet, and the mark shown once it is bought.</summary>
public sealed class ShopItem
{
    public required Button btnBuy { get; init; }

    public required SceneObject imgLock { get; init; }

    public required SceneObject imgActive { get; init; }
}
