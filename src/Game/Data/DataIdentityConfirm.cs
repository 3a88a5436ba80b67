using GameEngine;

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

    public void Init()
    {
        GameSaveData store = GameSaveData.Instance;
        bool hadText = !string.IsNullOrEmpty(store.GetData(identityDataName));
        IdentityConfirm? stored = store.LoadRecord<IdentityConfirm>(identityDataName);
        if (stored is not null)
        {
            identity = stored;
            return;
        }
        // A damaged record must not move a ladder player to the packs, away from all their progress: the
        // ladder's own records without a pack list say which flavour this store has been playing.
        bool ladderOnly = hadText && store.Exist(DataGameProgress.NormalDataGameLevelSaveName) && !store.Exist(DataProgress.DataGameModesName);
        identity = new IdentityConfirm { isNewUser = !ladderOnly };
        Save();
    }

    /// <summary>
    /// Lets a store that has no flavour yet start in the ladder flavour of the first release (a way in for
    /// players and testers); a store that already has one keeps it. True when the record was written.
    /// </summary>
    public static bool ChooseLadderForNewStore()
    {
        GameSaveData store = GameSaveData.Instance;
        if (store.Exist(identityDataName))
        {
            Log.Info("Ladder flavour asked for, but this store already has its flavour; nothing changed");
            return false;
        }
        store.Save(identityDataName, new IdentityConfirm { isNewUser = false });
        Log.Info("Ladder flavour chosen for this new store");
        return true;
    }

    public void Save() => GameSaveData.Instance.Save(identityDataName, identity);

    public bool GetNewUser()
    {
        Log.Info(" Newuser = " + (identity.isNewUser ? "True" : "False"));
        return identity.isNewUser;
    }
}
