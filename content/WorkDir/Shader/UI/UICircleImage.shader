{ "name": "R/UI/UICircleImage" }
