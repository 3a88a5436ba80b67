using MahjongTamberlo.Engine;

namespace MahjongTamberlo;

/// <summary>The flavour flag as stored under "IdentityDataName".</summary>
public sealed class IdentityConfirm
{
    /// <summary>True: the pack flavour; false only in stores written by an earlier release.</summary>
    public bool isNewUser = true;
}

/// <summary>Owner of the flavour flag; written once on the first run, never changed afterwards.</summary>
public sealed class DataIdentityConfirm : Singleton<DataIdentityConfirm>
{
    public const string identityDataName = "IdentityDataName";

    public IdentityConfirm identity = new();

    protected override void Awake() => Init();

    public void Init() =>
        identity = GameSaveData.Instance.LoadOrCreate(identityDataName, static () => new IdentityConfirm { isNewUser = true });

    public void Save() => GameSaveData.Instance.Save(identityDataName, identity);

    public bool GetNewUser()
    {
        Log.Info(" Newuser = " + (identity.isNewUser ? "True" : "False"));
        return identity.isNewUser;
    }
}
