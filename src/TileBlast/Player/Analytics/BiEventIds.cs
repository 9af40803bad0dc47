namespace TileBlast.Player;

/// <summary>Analytics ids of the SDK bridge and of the attribution device id.</summary>
public enum BiEventTypeCommon
{
    BI_ATTRIBUTION_BIND_ID = 4001,
    BI_INIT_SDK = 99990000,
    BI_LOGIN_START = 99990001,
    BI_LOGIN_SUCCESS = 99990002,
    BI_LOGIN_FAIL = 99990003,
    BI_FK_ACCOUNT_BIND_START = 99990004,
    BI_FK_ACCOUNT_BIND_SUCCESS = 99990005,
    BI_FK_ACCOUNT_BIND_FAIL = 99990006,
    BI_FK_ACCOUNT_BIND_CANCEL = 99990007,
    BI_LOAD_IOS_PRODUCTS = 99990008,
    BI_CHARGE_START = 99990009,
    BI_CHARGE_SUCCESS = 99990010,
    BI_CHARGE_FAIL = 99990011,
    BI_REPAIR_START = 99990012,
}

/// <summary>Analytics ids of the hall's records (the members the player data logs itself).</summary>
public enum BiEventHall
{
    BI_HALL_TEAM_ADDLIVES = 204361057,
    BI_LIVE_COIN_DETAIL = 204361103,
    BI_MEDAL_MATCH_FIRST_TRY_WIN = 204361146,
}
