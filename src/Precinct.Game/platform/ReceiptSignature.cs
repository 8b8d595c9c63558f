using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Precinct.Game.Platform;

/// <summary>
/// The HMAC-SHA256 signature over a receipt's transaction id, product id and purchase time. The
/// key is handed in by whoever builds the services (a setting, never written in the game's code),
/// and the store and the game are given the same one.
/// </summary>
public static class ReceiptSignature
{
    public static string Sign(ReadOnlySpan<byte> key, string transactionId, string productId, long purchaseTime)
    {
        var message = Encoding.UTF8.GetBytes(transactionId + "\n" + productId + "\n" + purchaseTime.ToString(CultureInfo.InvariantCulture));
        return Convert.ToHexString(HMACSHA256.HashData(key, message));
    }

    /// <summary>Whether the receipt is signed with the key; the comparison takes the same time whatever the signature.</summary>
    public static bool Verify(ReadOnlySpan<byte> key, PurchaseReceipt receipt)
    {
        string expected = Sign(key, receipt.transactionId, receipt.productId, receipt.purchaseTime);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(receipt.signature ?? ""));
    }
}
