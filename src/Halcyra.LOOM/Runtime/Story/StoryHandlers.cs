namespace Halcyra.LOOM;

/// <summary>A story variable's value changed during a walk.</summary>
public delegate void VariableChangeHandler(StoryVariable variable);

/// <summary>The current chapter changed; null when there is no chapter.</summary>
public delegate void ChapterChangeHandler(StoryChapter? chapter);

/// <summary>The resting node changed; null when there is no node.</summary>
public delegate void NodeChangeHandler(StoryNode? node);

/// <summary>A node event was raised.</summary>
public delegate void NodeEventHandler(StoryNodeEvent nodeEvent);
