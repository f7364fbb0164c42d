namespace Ballistic.Game;

/// <summary>
/// Base of records that save themselves as binary record files in the data folder, with the behaviour of
/// <see cref="SaveSystem.SaveData{T}"/> and <see cref="SaveSystem.LoadData{T}"/>.
/// </summary>
public abstract class Saveable
{
    public bool Save(object record, string fileName) => SaveSystem.SaveData(record, fileName);

    /// <summary>A record of this record's own type from the file, or null.</summary>
    public object? Load(string fileName) => SaveSystem.LoadData(fileName, GetType());

    public T? Load<T>(string fileName) where T : class => SaveSystem.LoadData<T>(fileName);

    /// <summary>Deletes the binary file (data folder + "/" + fileName); a missing file is fine.</summary>
    public bool Delete(string fileName) => SaveSystem.DeleteData(fileName);
}
