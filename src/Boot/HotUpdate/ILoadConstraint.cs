namespace Halden.Boot;

/// <summary>An entry object of a loaded hot-update assembly: the boot calls <see cref="Prepare"/> on every entry object, then <see cref="DoInit"/> on every one.</summary>
public interface ILoadConstraint
{
    void Prepare();

    void DoInit();
}
