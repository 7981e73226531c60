namespace Gunfray.Backend;

/// <summary>Error codes a client can act on; the display-name ones are the codes the game maps to messages.</summary>
public enum BackendErrorCode
{
    InvalidParams = 1000,
    AccountNotFound = 1001,
    NameNotAvailable = 1009,
    ProfaneDisplayName = 1234,
    NameTaken = 1058,
    NotAuthenticated = 1074,
    InvalidDisplayNameCharacters = 1193,
    DataLimitExceeded = 1300,
    StatisticOutOfRange = 1301,
    UnknownStatistic = 1302,
    TooManyRequests = 1199,
    ServiceUnavailable = 1123,
}
