namespace Zov.Game.Core;

/// <summary>Reward kinds; the values equal the ids of the PropTable rows of the same things.</summary>
public enum ETokenType : byte
{
    GoldCoin = 1,
    Diamond = 2,
    Power = 3,
    ActivePoint = 4,
    InvMagicPan = 5,
    Thermostat = 6,
    ExtraCustomer = 7,
    AutomaticServing = 8,
    Pudding = 9,
    PowerMax = 10,
    Stars = 11,
    InfinitePower = 12,
}
