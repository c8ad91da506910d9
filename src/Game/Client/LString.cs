/*
 * Names the text tables and the text keys as constants, so callers share one spelling of each. The
 * three load methods pass a table name to LocalizedDict, which merges the tables into one
 * process-wide dictionary; later lookups by key read from there. LaunchSequence sets the language
 * first and then loads framework, script and template texts in that order, because the language
 * decides the folder and a later table replaces equal keys. The lists at the end gather the keys
 * so that code can walk through them.
 */
namespace Clingshot.Client;

/// <summary>The text keys that the code asks for, and the loading of the game's three text tables.</summary>
public static class LString
{
    /// <summary>
    /// The value is an asset name as well as a label: with English current, LocalizedDict.Load
    /// tries "en/VuroText" and then plain "VuroText". If neither exists it logs an error and
    /// returns, so launch goes on and lookups show the bare keys. Renaming the value means renaming
    /// the content too.
    /// </summary>
    public const string VuroText = "VuroText";
    /// <summary>
    /// A key that VuroText has already supplied is logged as a duplicate and takes this table's
    /// text.
    /// </summary>
    public const string ScriptText = "ScriptText";
    /// <summary>
    /// The asset keeps this name although its load method says UITemplate; the constant's value is
    /// what finds the table.
    /// </summary>
    public const string UIPrefabText = "UIPrefabText";

    /// <summary>The framework's own screens (account screen, service tips).</summary>
    public static void Load_VuroText() => LocalizedDict.Load(VuroText);

    /// <summary>Texts that the game's code looks up.</summary>
    public static void Load_ScriptText() => LocalizedDict.Load(ScriptText);

    /// <summary>Labels of the screen templates; loaded last, so they win over the tables before.</summary>
    public static void Load_UITemplateText() => LocalizedDict.Load(UIPrefabText);

    /// <summary>
    /// From here on the values are keys inside the tables, not asset names. A key with no text is
    /// logged and shown to the player as it stands. A new constant must also be added by hand to
    /// CodeKeys, which does not collect them itself.
    /// </summary>
    public const string LEVELCELL_ONBUTTONCLICK = "LEVELCELL_ONBUTTONCLICK";
    /// <summary>
    /// Keys are compared ordinally, so the mixed case must match the table exactly.
    /// </summary>
    public const string Let_Ad_Disappear = "Let_Ad_Disappear";
    public const string MAINBOARD_LATEUPDATE = "MAINBOARD_LATEUPDATE";
    public const string IAP_PURCHASE_RESTORED = "IAP_PURCHASE_RESTORED";
    public const string NOADDIALOG_ONBUTTONADCLICK = "NOADDIALOG_ONBUTTONADCLICK";
    public const string SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK = "SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK";
    /// <summary>
    /// A numbered suffix makes a separate key with its own text; a lookup that misses it does not
    /// fall back to the key without the suffix.
    /// </summary>
    public const string SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK_1 = "SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK_1";
    public const string SKININIT_INIT = "SKININIT_INIT";
    public const string SKININIT_INIT_1 = "SKININIT_INIT_1";
    public const string UI_ZQPASSUI_DOLOGIN = "UI_ZQPASSUI_DOLOGIN";
    public const string UI_ZQPASSUI_DOLOGIN_1 = "UI_ZQPASSUI_DOLOGIN_1";
    public const string UI_ZQPASSUI_DOREGISTER = "UI_ZQPASSUI_DOREGISTER";
    public const string UI_ZQPASSUI_DOREGISTER_1 = "UI_ZQPASSUI_DOREGISTER_1";
    public const string UI_ZQPASSUI_DOREGISTER_2 = "UI_ZQPASSUI_DOREGISTER_2";
    public const string UI_ZQPASSUI_DOREGISTER_3 = "UI_ZQPASSUI_DOREGISTER_3";
    public const string GameWinBoard_first_ribbon_RewardArriveText = "GameWinBoard_first_ribbon_RewardArriveText";
    public const string Minutes = "Minutes";
    public const string GAMECLIENT_ZQPASSLOGIN_REQUESTCALLBACK = "GAMECLIENT_ZQPASSLOGIN_REQUESTCALLBACK";
    public const string GAMECLIENT_ZQPASSLOGIN_REQUESTCALLBACK_1 = "GAMECLIENT_ZQPASSLOGIN_REQUESTCALLBACK_1";

    // Skin names, looked up through the skin catalogue by number.
    public const string Role_1 = "Role_1";
    /// <summary>
    /// SkinNames builds its strings from numbers and not from these constants, so changing a value
    /// here would leave the list with the old key.
    /// </summary>
    public const string Role_2 = "Role_2";
    public const string Role_3 = "Role_3";
    public const string Role_4 = "Role_4";
    public const string Role_5 = "Role_5";
    public const string Role_6 = "Role_6";
    public const string Role_7 = "Role_7";
    public const string Role_8 = "Role_8";
    public const string Role_9 = "Role_9";
    public const string Role_10 = "Role_10";
    public const string Role_11 = "Role_11";
    public const string Role_12 = "Role_12";
    public const string Role_13 = "Role_13";
    public const string Role_14 = "Role_14";
    public const string Role_15 = "Role_15";
    public const string Role_16 = "Role_16";
    public const string Role_17 = "Role_17";
    public const string Role_18 = "Role_18";
    public const string Role_19 = "Role_19";
    public const string Role_20 = "Role_20";
    public const string Role_21 = "Role_21";
    public const string Role_22 = "Role_22";
    public const string Role_23 = "Role_23";
    public const string Role_24 = "Role_24";
    public const string Role_25 = "Role_25";
    public const string Role_26 = "Role_26";
    public const string Role_27 = "Role_27";
    public const string Role_28 = "Role_28";
    public const string Role_29 = "Role_29";
    public const string Role_30 = "Role_30";
    public const string Role_31 = "Role_31";
    public const string Role_32 = "Role_32";
    public const string Role_33 = "Role_33";
    public const string Role_34 = "Role_34";
    public const string Role_35 = "Role_35";
    public const string Role_36 = "Role_36";
    public const string Role_37 = "Role_37";
    public const string Role_38 = "Role_38";
    public const string Role_39 = "Role_39";
    public const string Role_40 = "Role_40";
    public const string Role_41 = "Role_41";
    public const string Role_42 = "Role_42";
    public const string Role_43 = "Role_43";
    public const string Role_44 = "Role_44";
    public const string Role_45 = "Role_45";
    public const string Role_46 = "Role_46";
    public const string Role_47 = "Role_47";
    public const string Role_48 = "Role_48";
    public const string Role_49 = "Role_49";
    public const string Role_50 = "Role_50";
    public const string Role_51 = "Role_51";
    public const string Role_52 = "Role_52";
    public const string Role_53 = "Role_53";
    public const string Role_54 = "Role_54";
    public const string Role_55 = "Role_55";
    public const string Role_56 = "Role_56";
    public const string Role_57 = "Role_57";
    public const string Role_58 = "Role_58";
    public const string Role_59 = "Role_59";
    public const string Role_60 = "Role_60";
    public const string Role_61 = "Role_61";
    /// <summary>
    /// The last skin key: a Role_63 would appear in SkinNames and CodeKeys only once SkinNameCount
    /// is raised to 63.
    /// </summary>
    public const string Role_62 = "Role_62";

    /// <summary>Every skin name key, skin 1 first.</summary>
    public static readonly IReadOnlyList<string> SkinNames = Enumerable.Range(1, SkinNameCount).Select(n => "Role_" + n).ToArray();

    /// <summary>
    /// Range(1, 62) yields "Role_1" at index 0 up to "Role_62" at index 61, so skin n sits at n -
    /// 1. This must stay a const: as a static field declared below SkinNames it would still be 0
    /// when that list is built, leaving it empty. For the same reason SkinNames must stay above
    /// CodeKeys, which copies it during static initialization: 19 keys plus 62 names make 81
    /// entries.
    /// </summary>
    public const int SkinNameCount = 62;

    /// <summary>Every key above that the code asks for, skin names included.</summary>
    public static readonly IReadOnlyList<string> CodeKeys =
    [
        LEVELCELL_ONBUTTONCLICK,
        Let_Ad_Disappear,
        MAINBOARD_LATEUPDATE,
        IAP_PURCHASE_RESTORED,
        NOADDIALOG_ONBUTTONADCLICK,
        SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK,
        SKINCHOOSEDIALOG_ONSUPPLYBUTTONCLICK_1,
        SKININIT_INIT,
        SKININIT_INIT_1,
        UI_ZQPASSUI_DOLOGIN,
        UI_ZQPASSUI_DOLOGIN_1,
        UI_ZQPASSUI_DOREGISTER,
        UI_ZQPASSUI_DOREGISTER_1,
        UI_ZQPASSUI_DOREGISTER_2,
        UI_ZQPASSUI_DOREGISTER_3,
        GameWinBoard_first_ribbon_RewardArriveText,
        Minutes,
        GAMECLIENT_ZQPASSLOGIN_REQUESTCALLBACK,
        GAMECLIENT_ZQPASSLOGIN_REQUESTCALLBACK_1,
        .. SkinNames,
    ];
}
