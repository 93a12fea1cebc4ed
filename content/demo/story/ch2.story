chapter ch2 "The Machine"
  description "The station's machine wakes and the archive holds a signal."

scene c2_station "The tidal station"
  film C2_Station
  choices at 00:02.000
  choice "Power it on" -> c2_boot
  choice "Search the shelves" -> c2_shelves if FoundCharts == false
  default -> c2_boot
  do GridAttempts = 0
  do MenuVisits = 0
  event 00:00.000 Analytics "Chapter2_Start"

scene c2_shelves "The tide charts"
  film C2_Shelves
  default -> c2_boot
  do FoundCharts = true
  do Clues += 1
  event 00:01.500 Notification "Readable"
  event 00:03.000 Achievement 11

scene c2_boot "Wren wakes"
  film C2_Boot
  default -> c2_menu
  event 00:01.500 Achievement 12
  param UI "ComputerAnimationPanel"

scene c2_menu "Wren's menu"
  film C2_Menu loop
  choices at 00:00.000
  choice "Tide log" -> c2_log
  choice "Signal archive" -> c2_grid if ArchiveOpen == false and ArchiveLocked == false and GridAttempts < MaxAttempts
  choice "Messages" -> c2_messages if ReadLog == true or FoundCharts == true
  choice "Shut down" -> c2_br_shutdown if MenuVisits != 0
  choice "Keeper's diary" -> c2_diary [Id "ch2_link21", LocalizationId 35] if ReadLog == true
  default -> c2_br_shutdown
  param UI "ComputerListPanel"

scene c2_log "The tide log"
  film C2_TideLog
  choices at 00:00.000
  choice "Back to the menu" -> c2_menu
  default -> c2_menu
  do ReadLog = true
  do MenuVisits += 1
  event 00:01.000 Achievement 13
  event 00:01.500 Notification "Readable"
  param UI "ComputerReadPanel"
  param Localization "Readme_TideLog"

scene c2_messages "The keeper's message"
  film C2_Messages
  choices at 00:00.000
  choice "Back to the menu" -> c2_menu
  default -> c2_menu
  do MenuVisits += 1
  event 00:01.000 Achievement 14
  event 00:02.000 Notification "Readable"
  param UI ""

scene c2_grid "The locked archive"
  film C2_Grid
  choices at 00:00.500 for 00:15.000
  choice "Moon" -> c2_wrong
  choice "Anchor" -> c2_wrong
  choice "Gull" -> c2_archive
  choice "Star" -> c2_wrong
  choice "Wave" -> c2_wrong
  default -> c2_menu
  param UI "ComputerGridPanel"
  param Counter GridAttempts
  param ShowHints true
  param Columns 5

scene c2_wrong "Sign rejected"
  film C2_WrongCode
  default -> c2_grid_check
  do GridAttempts += 1
  event 00:00.500 Analytics "Archive_WrongSign"

branch c2_grid_check "Attempts left?"
  link "attempts left" -> c2_grid if GridAttempts < MaxAttempts
  link "no attempts left" -> c2_lockout if GridAttempts == MaxAttempts
  default -> c2_lockout

scene c2_lockout "Locked out"
  film C2_Lockout
  default -> c2_menu
  do ArchiveLocked = true
  do Evidence -= GridAttempts
  event 00:01.000 Achievement 16

scene c2_archive "The signal archive"
  film C2_Archive
  default -> c2_menu
  do ArchiveOpen = true
  do Clues += 2
  do Evidence += Clues
  event 00:01.000 Achievement 15

branch c2_br_shutdown "Ready for the night?"
  link "archive read" -> c2_plan if ArchiveOpen == true and ReadLog == ArchiveOpen
  link "locked or enough clues" -> c2_plan if ArchiveLocked == true or Clues > 3
  default -> c2_shutdown

scene c2_shutdown "Wren sleeps"
  film C2_Shutdown
  default -> c2_night

scene c2_plan "What is calling?"
  film C2_Plan
  choices at 00:00.000 for 00:08.000
  shuffle
  choice "Go out to the buoy" -> c2_set_buoy
  choice "Wait for morning" -> c2_set_wait
  choice "Send a reply" -> c2_set_reply if ArchiveOpen == true
  default -> c2_set_wait

branch c2_set_buoy "Plan: the buoy"
  default -> c2_night
  do Plan = "buoy"

branch c2_set_wait "Plan: wait"
  default -> c2_night
  do Plan = "wait"

branch c2_set_reply "Plan: reply"
  default -> c2_night
  do Plan = PlanReply

scene c2_night "The storm gathers"
  film C2_Night
  default -> c2_end
  do Nights += 1
  event 00:02.000 Achievement 17

end c2_end "End of chapter two" -> ch3
  event 00:00.000 Analytics "Chapter2_Complete"

scene c2_diary "The keeper's diary"
  film C2_Diary
  choices at 00:00.000
  choice "Back to the menu" -> c2_menu [Id "ch2_link22", LocalizationId 36]
  default -> c2_menu
  do MenuVisits += 1
  event 00:01.500 Notification "Readable"
  param UI "ComputerReadPanel"
  param Localization "Readme_KeeperDiary"
