using System.Collections.Frozen;

/// <summary>
/// The strings that server data uses to name a popup, and the popup key each one names. Lookups compare the
/// whole string exactly, letter case included; anything else names no popup.
/// </summary>
public static class Initial_PopupJumpKeys
{
    public const string ACTIVITY = "ACTIVITY";
    public const string DAILY_BONUS = "DAILY_BONUS";
    public const string MESSAGE = "MESSAGE";
    public const string BIND_PHONE = "BIND_PHONE";
    public const string FUND = "FUND";
    public const string RECHARGE_STEP_ACTIVITY = "RECHARGE_STEP_ACTIVITY";
    public const string RECHARGE = "RECHARGE";
    public const string INVITER = "INVITER";
    public const string PINDUODUO = "PINDUODUO";
    public const string BIND_EMAIL = "BIND_EMAIL";
    public const string VIP = "VIP";
    public const string EXTERNAL = "EXTERNAL";

    /// <summary>The twelve jump keys and their popup keys.</summary>
    public static IReadOnlyDictionary<string, Initial_EPopupKey> Table { get; } = new Dictionary<string, Initial_EPopupKey>(StringComparer.Ordinal)
    {
        [ACTIVITY] = Initial_EPopupKey.ACTIVITY,
        [DAILY_BONUS] = Initial_EPopupKey.DAILYBONUS_LOUNGE,
        [MESSAGE] = Initial_EPopupKey.EMAIL,
        [BIND_PHONE] = Initial_EPopupKey.LINK_PHONE,
        [FUND] = Initial_EPopupKey.RESCUE_FUND,
        [RECHARGE_STEP_ACTIVITY] = Initial_EPopupKey.WELCOME_BONUS,
        [RECHARGE] = Initial_EPopupKey.RECHARGE,
        [INVITER] = Initial_EPopupKey.REFERRAL_PARTNERS,
        [PINDUODUO] = Initial_EPopupKey.AFFILIATE,
        [BIND_EMAIL] = Initial_EPopupKey.LINK_EMAIL,
        [VIP] = Initial_EPopupKey.VIP_LOUNGE,
        [EXTERNAL] = Initial_EPopupKey.NULL,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The popup key that <paramref name="jumpKey"/> names; <c>NULL</c> for a missing or unknown string.</summary>
    public static Initial_EPopupKey Find(string? jumpKey) =>
        jumpKey is not null && Table.TryGetValue(jumpKey, out var key) ? key : Initial_EPopupKey.NULL;
}
