namespace Tarn;

/// <summary>One page of a tutorial popup: a picture keyword (empty for none) and its text.</summary>
/// <param name="RealLife">The page says what to do in a real fire; it is headed "진짜로 불이 나면…".</param>
public sealed record TutorialPage(string Picture, string Text, bool RealLife);

/// <summary>A tutorial popup as read from its page file.</summary>
public sealed record TutorialPopupData(string Name, string Title, IReadOnlyList<TutorialPage> Pages);
