/*
 * Classifies in-app products by purchase kind; a default, unset value means Consumable.
 */
namespace Clingshot.Client.Services;

public enum IAPProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}
