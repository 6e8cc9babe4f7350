/*
 * Holds a price as a type plus the one field that type uses: the amount for soft and hard
 * currency, an id for a real purchase or an advert. Setting one property leaves the others as they
 * are, so readers must check _pType first.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>What something costs: soft or hard currency, a real-money purchase or watching a video advert.</summary>
[Serializable]
public struct PurchaseCost
{
    public enum EType
    {
        NULL = 0,
        SOFT_CURRENCY = 1,
        HARD_CURRENCY = 2,
        REAL_CURRENCY = 3,
        REWARD_VIDEO_AD = 4,
    }

    public static readonly string LOG_TAG = "[PurchaseCost] ";

    /// <summary>
    /// Left unassigned on purpose of its default: all fields are zero or null, and type 0 is
    /// EType.NULL.
    /// </summary>
    public static readonly PurchaseCost NULL;

    [Serialized] internal EType _type;
    [Serialized] internal int _hardSoftCurrencyAmount;
    [Serialized] internal string? _realCurrencyPurchaseId;
    [Serialized] internal string? _rewardAdPlacementId;

    public EType _pType { readonly get => _type; set => _type = value; }
    public int _pHardSoftCurrencyAmount { readonly get => _hardSoftCurrencyAmount; set => _hardSoftCurrencyAmount = value; }
    public string? _pRealCurrencyPurchaseId { readonly get => _realCurrencyPurchaseId; set => _realCurrencyPurchaseId = value; }
    public string? _pRewardAdPlacementId { readonly get => _rewardAdPlacementId; set => _rewardAdPlacementId = value; }

    /// <summary>
    /// HARD_CURRENCY with 250 gives "HARD:250"; a null id adds nothing, giving just "REAL:" or
    /// "RVAD:". A type outside the enum, such as 7, throws.
    /// </summary>
    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "Callers are told an unknown type is a general error.")]
    public override readonly string ToString() => _type switch
    {
        EType.NULL => "NULL",
        EType.SOFT_CURRENCY => "SOFT:" + _hardSoftCurrencyAmount.ToString(CultureInfo.InvariantCulture),
        EType.HARD_CURRENCY => "HARD:" + _hardSoftCurrencyAmount.ToString(CultureInfo.InvariantCulture),
        EType.REAL_CURRENCY => "REAL:" + _realCurrencyPurchaseId,
        EType.REWARD_VIDEO_AD => "RVAD:" + _rewardAdPlacementId,
        _ => throw new Exception("Unhandled type: " + _type),
    };
}
