namespace Arcade.Engine.Content;

/// <summary>A check of content files the engine does not read itself (the kits' own file kinds), run by <see cref="ContentCheck"/>.</summary>
public interface IContentFolderCheck
{
    /// <summary>Checks the files of <paramref name="contentDirectory"/> it knows, adding every problem to
    /// <paramref name="errors"/>; answers how many files it read.</summary>
    int Check(string contentDirectory, List<ContentError> errors);
}
