chapter ch3 "The Storm"
  description "The night of the signal: a boat, a reply, or a long wait."

random c3_weather "Storm or calm?"
  link "storm" -> c3_storm weight 3
  link "calm" -> c3_calm weight 1
  do Nights += 1
  event 00:00.000 Analytics "Chapter3_Start"

scene c3_storm "The storm breaks"
  film C3_Storm
  default -> c3_br_plan
  event 00:01.000 Achievement 18

scene c3_calm "A strange calm"
  film C3_Calm
  default -> c3_br_plan
  event 00:01.000 Achievement 19

branch c3_br_plan "Which plan?"
  shuffle
  link "to the buoy" -> c3_boat if Plan == "buoy"
  link "reply" -> c3_reply if Plan == PlanReply
  link "wait" -> c3_morning if Nights == 3 and Plan == "wait"
  default -> c3_morning

scene c3_boat "Out to Gannet Rock"
  film C3_Boat
  choices at 00:00.000 for 00:03.000
  choice "Dive toward the light" -> c3_lighthouse if TomasTrusted == true or Evidence != Trust
  choice "Turn back" -> c3_turnback
  default -> c3_turnback
  event 00:01.000 Notification "Object"
  event 00:01.500 Analytics "Boat_Out"

scene c3_reply "Answering the buoy"
  film C3_Reply
  choices at 00:00.000
  choice "Ask where she is" -> c3_where
  choice "Cut the transmission" -> c3_cut
  default -> c3_cut
  event 00:01.500 Notification "Object"
  param UI "ComputerListPanel"

scene c3_morning "Grey morning"
  film C3_Morning
  default -> c3_end

scene c3_lighthouse "Beneath Gannet Rock"
  film C3_Lighthouse
  choices at 00:00.000
  choice "Ask about the light" -> c3_light [LocalizationId 37]
  default -> c3_end
  do FoundAdele = true
  do Evidence += Trust
  event 00:01.500 Achievement 20

scene c3_turnback "Turning back"
  film C3_TurnBack
  default -> c3_end
  do Trust += 1
  event 00:01.000 Achievement 21

scene c3_where "A voice from the rock"
  film C3_Where
  default -> c3_end
  do FoundAdele = true
  event 00:01.000 Achievement 22

scene c3_cut "Silence"
  film C3_Cut
  default -> c3_end
  do FoundAdele = false
  event 00:01.000 Achievement 23

end c3_end "End of chapter three" -> ep
  event 00:00.000 Analytics "Chapter3_Complete"

scene c3_light "The light below"
  film C3_Light
  default -> c3_end
  event 00:01.000 Analytics "Light_Below"
