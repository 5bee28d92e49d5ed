namespace PalluxEngine.UI;

/// <summary>Changes a graphic's mesh after the graphic has filled it; components on the graphic's object.</summary>
public interface IMeshEffect
{
    void ModifyMesh(MeshBuilder mesh);
}
