story
  start ch1
  chapters ch1 ch2 ch3 ep

var Trust number
var TrustNeeded number = 1
var Clues number
var Looked number
var Evidence number
var Nights number
var MenuVisits number
var GridAttempts number
var MaxAttempts number = 3
var AskedAboutAdele bool
var SawCutRopes bool
var HeardRadio bool
var ReadLetter bool
var TomasStays bool
var TomasTrusted bool
var FoundCharts bool
var ReadLog bool
var ArchiveOpen bool
var ArchiveLocked bool
var FoundAdele bool
var Plan text
var PlanReply text = "reply"
var EndingName text
var PlayThroughs number persistent
var SignalHeard bool persistent
var LastEnding text persistent

group g_island "The island": Trust TrustNeeded Clues Looked Evidence Nights AskedAboutAdele SawCutRopes HeardRadio ReadLetter TomasStays TomasTrusted
group g_station "The station": MenuVisits GridAttempts MaxAttempts FoundCharts ReadLog ArchiveOpen ArchiveLocked
group g_night "The night": FoundAdele Plan PlanReply EndingName
group g_persistent "Across play-throughs": PlayThroughs SignalHeard LastEnding
