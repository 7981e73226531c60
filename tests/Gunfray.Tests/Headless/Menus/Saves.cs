using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Tests.Headless.Menus;

/// <summary>Counts the game's saves from the save file and its backup: none, one, or more.</summary>
public static class Saves
{
    static string FileOf(GameManager gm) => gm.GetSaveData().Store.PathOf("NewSaveData");

    public static void Forget(GameManager gm)
    {
        File.Delete(FileOf(gm));
        File.Delete(AtomicFile.BackupPath(FileOf(gm)));
    }

    /// <summary>0, 1, or 2 meaning two or more, since <see cref="Forget"/>.</summary>
    public static int Since(GameManager gm) =>
        !File.Exists(FileOf(gm)) ? 0 : File.Exists(AtomicFile.BackupPath(FileOf(gm))) ? 2 : 1;
}
