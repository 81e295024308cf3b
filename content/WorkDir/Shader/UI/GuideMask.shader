{ "name": "R/UI/GuideMask" }
