/*
 * Gives the inherited recording steps a creation order of -1000, ahead of plain
 * RecordingBehaviour.
 */
namespace Platform.Tests.Scenes;

[CreationOrder(-1000)]
public class EarlyRecordingBehaviour : RecordingBehaviour;
