chapter ch1 "The Crossing"
  description "Ines crosses to Merrow Isle and finds the keeper gone."

scene c1_ferry "Ferry to Merrow"
  film C1_Ferry
  choices at 00:00.000
  choice "Ask about Adele" -> c1_ask if AskedAboutAdele == false
  choice "Say nothing" -> c1_jetty
  default -> c1_jetty
  do Nights = 1
  event 00:00.000 Analytics "Chapter1_Start"
  event 00:00.500 Achievement 1
  event 00:01.500 Tutorial_Skip true

scene c1_ask "Asking about Adele"
  film C1_AskAdele
  choices at 00:00.000
  choice "Ask about Gannet Rock" -> c1_legend [Id "ch1_link12", LocalizationId 34]
  default -> c1_jetty
  do AskedAboutAdele = true
  do Trust += 2
  event 00:01.000 Achievement 2

scene c1_jetty "The jetty"
  film C1_Jetty
  choices at 00:23.000 for 00:06.000
  shuffle
  choice "Go to the cottage" -> c1_cottage
  choice "Check the boathouse" -> c1_boathouse if SawCutRopes != true
  choice "Call out for Adele" -> c1_callout if HeardRadio == false or Trust < 1
  default -> c1_cottage

scene c1_boathouse "The boathouse"
  film C1_Boathouse
  default -> c1_cottage
  do SawCutRopes = true
  do Clues += 1
  event 00:01.000 Achievement 4
  event 00:02.500 Notification "Object"

scene c1_callout "Calling for Adele"
  film C1_CallOut
  default -> c1_cottage
  do HeardRadio = true
  event 00:02.000 Achievement 5

scene c1_cottage "The cottage"
  film C1_Cottage
  choices at 00:01.000 for 00:06.000
  choice "Desk" -> c1_desk if ReadLetter != true
  choice "Lamp" -> c1_lamp if Looked < 4
  choice "Radio" -> c1_radio if HeardRadio == true or Clues > 0
  choice "Leave" -> c1_br_leave if Looked > 0
  default -> c1_br_leave
  event 00:00.000 Analytics "Cottage_Explore"
  param UI "ExplorationChoicePanel"

scene c1_desk "Adele's letter"
  film C1_Desk
  choices at 00:00.000
  choice "Put the letter down" -> c1_cottage
  default -> c1_cottage
  do ReadLetter = true
  do Looked += 1
  event 00:01.000 Notification "Readable"
  event 00:02.000 Achievement 3
  param UI "ReadMePanel"
  param Localization "Readme_AdeleLetter"

scene c1_lamp "The storm lantern"
  film C1_Lamp
  default -> c1_cottage
  do Looked += 1
  do Clues += 1
  event 00:01.000 Achievement 6
  event 00:02.000 Notification "Object"

scene c1_radio "The radio set"
  film C1_Radio
  default -> c1_cottage
  do Looked += 1
  do HeardRadio = true
  do Clues += 1
  event 00:01.500 Notification "Object"
  event 00:03.000 Achievement 7

branch c1_br_leave "Does Tomas stay?"
  link "trusted or convinced" -> c1_night_good if Trust > TrustNeeded or Clues > 2
  default -> c1_night_plain
  do Evidence = Clues

scene c1_night_good "Tomas stays"
  film C1_TomasStays
  default -> c1_end
  do TomasStays = true
  do Trust += 1
  event 00:01.000 Achievement 8

scene c1_night_plain "Tomas leaves"
  film C1_TomasLeaves
  default -> c1_end
  do TomasStays = false
  do Trust -= 1
  event 00:01.000 Achievement 9

end c1_end "End of chapter one" -> ch2
  do TomasTrusted = TomasStays
  event 00:00.000 Achievement 10
  event 00:00.000 Analytics "Chapter1_Complete"

scene c1_legend "The drowned rock"
  film C1_Legend
  default -> c1_jetty
  event 00:01.000 Analytics "Legend_Heard"
