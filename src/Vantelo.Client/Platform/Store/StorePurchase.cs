using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Store;

/// <summary>A paid purchase: the product, the id of the store's receipt and the signed receipt itself.</summary>
/// <remarks>The coins reach the balance only once the game's server has checked <see cref="Receipt"/> and issued its credit.</remarks>
public sealed record StorePurchase(string ProductId, string ReceiptId, TreeValue Receipt);
