namespace Clingshot.Client.Services;

/// <summary>The pages of the account screen.</summary>
public enum ZQPassUIType
{
    UserAgreement = 0,
    Login = 1,
    Register = 2,
    FindPassword = 3,
    BindCard = 4,
    About = 5,
}
