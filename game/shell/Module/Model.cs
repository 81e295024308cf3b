namespace Game;

/// <summary>
/// The data of a module. Every model is created at start-up and initialised on its first lookup
/// (<see cref="GamePlayer.GetModel(Type)"/>): it loads its saved data and hooks its save routine onto the local
/// store's save event, so every store save writes every initialised model.
/// </summary>
public class Model
{
    private readonly Action _save;

    public Model() => _save = OnSaveDataBase;

    /// <summary>Whether <see cref="Initial"/> has run (and <see cref="OnCleanup"/> has not since).</summary>
    public bool IsInitied { get; private set; }

    /// <summary>Registers the persistent processors, loads the saved data and hooks the save; main thread.</summary>
    public virtual void Initial()
    {
        OnRegisterPersistentProcessors();
        OnLoadDataBase();
        DBLiteMgr.OnDBSave += _save;
        DBLiteMgr.HookAdaptor();
        IsInitied = true;
    }

    public virtual void OnRegisterPersistentProcessors()
    {
    }

    public virtual void OnUnregisterPersistenProcessors()
    {
    }

    /// <summary>Reads the model's saved data; the base has none.</summary>
    public virtual void OnLoadDataBase()
    {
    }

    /// <summary>Writes the model's data into the store; the base has none.</summary>
    public virtual void OnSaveDataBase()
    {
    }

    /// <summary>Unhooks the save without saving: the run this model belonged to has ended (and saved).</summary>
    internal void Detach()
    {
        if (!IsInitied) return;
        DBLiteMgr.OnDBSave -= _save;
        IsInitied = false;
    }

    /// <summary>Unregisters the processors, saves once more, and unhooks the save.</summary>
    public virtual void OnCleanup()
    {
        OnUnregisterPersistenProcessors();
        OnSaveDataBase();
        IsInitied = false;
        DBLiteMgr.OnDBSave -= _save;
    }
}
