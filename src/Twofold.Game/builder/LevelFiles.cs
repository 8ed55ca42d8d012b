namespace Twofold.Game.Builder;

/// <summary>The level files of a folder, read as the scene is assembled; the board only ever sees the levels.</summary>
public static class LevelFiles
{
    /// <summary>
    /// Reads every level_NN.json of a folder in order, up to the first number missing. A damaged file is reported
    /// and stays in its place as a damaged level, so the numbers of the levels after it do not move.
    /// </summary>
    public static LevelDataAsset[] LoadFolder(string _dir, Action<string>? _warn = null)
    {
        var list = new List<LevelDataAsset>();
        if (!Directory.Exists(_dir)) return list.ToArray();
        for (var i = 0; ; i++)
        {
            var path = Path.Combine(_dir, LevelDataAsset.FileName(i));
            var name = Path.GetFileNameWithoutExtension(path);
            var bytes = Twofold.Runtime.DamagedFile.TryReadAll(path, LevelDataAsset.maxFileBytes, out var readError, out var damage);
            if (bytes == null && readError == null) break;
            var problem = readError ?? damage;
            if (damage != null) bytes = null;
            LevelDataAsset? level = null;
            if (bytes != null && !LevelDataAsset.TryParse(bytes, name, out level, out problem)) level = null;
            if (level == null)
            {
                problem ??= "unreadable";
                _warn?.Invoke("Level file " + path + " skipped: " + problem);
                level = new LevelDataAsset { name = name, damage = problem };
            }
            list.Add(level);
        }
        return list.ToArray();
    }
}
