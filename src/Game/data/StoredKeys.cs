namespace Vexel;

/// <summary>Keys of the game's preferences store. Daily keys go through <see cref="GameData.GetOneDayData{T}"/>; prefixed ones through <see cref="GameData.GetValue{T}"/>.</summary>
public static class PrefsKeys
{
    /// <summary>Prefixed: the <see cref="prefs.PrefsInfo"/> record as JSON text.</summary>
    public const string GamePrefs = "GamePrefs";
    /// <summary>Daily int: red packets opened today.</summary>
    public const string KEY_TODAY_OPEN_RED_CNT = "KEY_TODAY_OPEN_RED_CNT";
    /// <summary>Daily bool: the big-cash screen opened by itself today.</summary>
    public const string KEY_TODAY_HAS_AUTOOPEN_BIGCASH = "KEY_TODAY_HAS_AUTOOPEN_BIGCASH";
    /// <summary>Daily int: rate-us prompts shown today.</summary>
    public const string KEY_DAILY_SHOW_RATE_CNT = "KEY_DAILY_SHOW_RATE_CNT";
    /// <summary>Prefixed bool.</summary>
    public const string KEY_HAS_RATED = "KEY_HAS_RATED";
    /// <summary>Prefixed bool.</summary>
    public const string KEY_HAS_UNLOCK_RATED = "KEY_HAS_UNLOCK_RATED";
    /// <summary>Language code; the device language when absent.</summary>
    public const string lang = "lang";
    /// <summary>Int, 1 = sound effects muted.</summary>
    public const string SoundEffect = AudioManager.KEY_SOUND_EFFECT;
    /// <summary>Int, 1 = music muted.</summary>
    public const string SoundMusic = AudioManager.KEY_SOUND_MUSIC;
    /// <summary>The backend user record as JSON text.</summary>
    public const string KEY_PELLIQUSERINFO = "KEY_PELLIQUSERINFO";
    /// <summary>Text, "default" when absent.</summary>
    public const string KEY_SPREAD_RULE = "KEY_SPREAD_RULE";
    public const string KEY_VEXEL_HAS_ACTIVE = "KEY_VEXEL_HAS_ACTIVE";
    public const string KEY_ATTRIBUTION_INIT_CNT = "KEY_ATTRIBUTION_INIT_CNT";
    public const string KEY_BUSINESS_RED_CNT = "KEY_BUSINESS_RED_CNT";
    /// <summary>Double, stored as JSON text.</summary>
    public const string KEY_BUSINESS_RED_LTV = "KEY_BUSINESS_RED_LTV";
    public const string KEY_BUSINESS_REPORT_LIST = "KEY_BUSINESS_REPORT_LIST";
    public const string KEY_SELECT_REGION = "KEY_SELECT_REGION";
    public const string KEY_PAYMENT_LIST = "KEY_PAYMENT_LIST";
    public const string KEY_REDRAW_INFO = "KEY_REDRAW_INFO";
    public const string historyKey = "historyKey";
    public const string KEY_CROSS_WITHDRAW_CNT = "KEY_CROSS_WITHDRAW_CNT";
    /// <summary>Bool: the account was bound to a recovery code when the services last said (the services decide).</summary>
    public const string KEY_ACCOUNT_BOUND = "KEY_ACCOUNT_BOUND";
    public const string KEY_SHARE_WITHDRAW_CNT = "KEY_SHARE_WITHDRAW_CNT";
}

/// <summary>Keys kept in the engine's own key–value settings rather than in the preferences store.</summary>
public static class SettingsKeys
{
    /// <summary>The stored start-user request as JSON text.</summary>
    public const string KEY_POSTUSERINFO = "KEY_POSTUSERINFO";
    /// <summary>Int.</summary>
    public const string HasFirstOpenApp = "HasFirstOpenApp";
    /// <summary>Float, seconds played.</summary>
    public const string KEY_GAME_PLAY_TIME = "KEY_GAME_PLAY_TIME";
    /// <summary>"True" or "False".</summary>
    public const string KEY_REPORT_UNLOCK = "KEY_REPORT_UNLOCK";
    /// <summary>"True" or "False".</summary>
    public const string KEY_LIFE_CNT_UNLOCK = "KEY_LIFE_CNT_UNLOCK";
}
